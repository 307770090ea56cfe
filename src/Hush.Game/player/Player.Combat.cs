using System.Collections;

// Combat of the player: the per-frame target scan, open swings and stealth kills, damage and death.
public partial class Player
{
    const int EnemyMask = 1 << 10;
    const float ReachRadius = 0.8f, SightLift = 0.3f, LookTime = 0.3f, ChestFade = 0.2f, StealthBurstDelay = 0.5f;

    readonly List<Collider> _inReach = new(16);  // sized up front: the first crowd in reach would grow it mid-frame

    /// <summary>Health left, 100 at the start; a reading for the HUD and tests.</summary>
    internal float Health => _health;

    /// <summary>True once this player's Death has run: a dead player completes no level.</summary>
    internal bool HasDied { get; private set; }

    /// <summary>The per-frame scan: attacks the nearest enemy in reach that a line from the player can reach.</summary>
    public void Attack()
    {
        // A dead player fights no more: the level has failed, and a kill now could still win it.
        if (_health <= 0) return;
        var position = Transform.Position;
        var nearest = Nearest(position, ReachRadius, _inReach);
        if (nearest == null) return;
        var lift = new Vector3(0, SightLift, 0);
        if (!Physics.LineCast(position + lift, nearest.Transform.Position + lift, Physics.DefaultRaycastMask, out _)) return;
        var enemy = nearest.Entity.GetComponentInParent<EnemyCore>();
        if (enemy == null) return;
        CurrentStatus = Status.Attack;
        StartRoutine(PlayerAttack(enemy));
    }

    /// <summary>The living-enemy collider whose transform is nearest the point; ties keep the one reported first.</summary>
    internal static Collider? Nearest(Vector3 point, float radius, List<Collider> results)
    {
        Physics.OverlapSphere(point, radius, EnemyMask, results);
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < results.Count; i++)
        {
            float d = Vector3.DistanceSquared(results[i].Transform.Position, point);
            if (d < bestDistance) { best = results[i]; bestDistance = d; }
        }
        return best;
    }

    IEnumerator PlayerAttack(EnemyCore enemy)
    {
        var vision = enemy.Vision;
        bool seen = vision.IsAlive() && vision.TargetInView;
        if (enemy.MyStatus == EnemyCore.Status.Patrol && !seen)
        {
            StealthKillMode = true;
            yield return StartRoutine(StealthKill(enemy));
            CurrentStatus = Status.Idle;
            yield break;
        }
        _myAnimator.ResetTrigger("StealthAttack");
        Transform.TweenLookAt(enemy.Transform.Position, LookTime);
        _myAnimator.SetTrigger("Attack");
        _myAnimator.SetInteger("WeaponId", (int)Weapon.Type);
        yield return Wait.While(() => _myAnimator.IsInState(1, "Attack"));
        CurrentStatus = Status.Idle;
    }

    IEnumerator StealthKill(EnemyCore victim)
    {
        ActiveChestAsync(false);
        int animationId = Rand.Range(0, 2);
        int killId = (int)Weapon.Type;
        bool zoom = Rand.Range(0f, 100f) <= Configuration.Data.KillCameraZoomChance;
        Weapon.ChangeKeepPoint(Status.StealthKill);
        _myAnimator.SetInteger("StealthAnimationId", animationId);
        _myAnimator.SetInteger("StealthKillId", killId);
        _myAnimator.SetTrigger("StealthKill");
        victim.StealthDeath(killId, animationId);
        Transform.Forward = victim.Transform.Forward;
        if (zoom) CameraManager.Instance?.ZoomActive(true);
        yield return Wait.Seconds(StealthBurstDelay);

        AudioManager.Instance?.Play(AudioManager.SoundType.PlayerDamage, 1);
        // the blow of a kill the camera zooms in on is seen in slow motion
        if (zoom) KillSlowMotion.Begin(this);
        _targetMoveSpeed = 0;
        _currentMoveSpeed = 0;
        MoveAnimationSpeed();
        yield return Wait.Until(() => _myAnimator.IsInState(0, "Movement"));

        if (zoom) CameraManager.Instance?.ZoomActive(false);
        CurrentStatus = Status.Idle;
        ActiveChestAsync(true);
        StealthKillMode = false;
    }

    /// <summary>Fades the upper-body layer in or out over 0.2 s.</summary>
    public void ActiveChestAsync(bool active)
    {
        var animator = _myAnimator;
        Tween.To(() => animator.GetLayerWeight(1), w => animator.SetLayerWeight(1, w), active ? 1f : 0f, ChestFade, Entity);
    }

    /// <summary>Takes a hit; a size of 0 or less stands for the configured enemy damage. Ignored once the game has ended.</summary>
    public void Damage(float size)
    {
        if (Interface.Instance!.GameStatus == Interface.StatusOfGame.End) return;
        // not-a-number counts as no size given, like 0
        if (!(size > 0)) size = Configuration.Data.EnemyAttackDamage;
        _health -= size;
        AudioManager.Instance?.Play(AudioManager.SoundType.PlayerDamage, 1);
        Haptics.Medium();
        HitStop.Land();
        HitFlash.Strike(Entity, HitFlash.PlayerColor);
        BloodBurst.Show((_myAnimator.GetBone(HumanBone.Chest) ?? ChestPoint).Position);
        if (_health <= 0)
        {
            if (_healthBar.IsAlive()) _healthBar!.Entity.Destroy();
            Death();
            return;
        }
        if (_healthBar.IsAlive()) _healthBar!.UpdateValue(_health / 100f);
        _myAnimator.SetTrigger("Damage");
    }

    public void Death()
    {
        HasDied = true;
        _myAnimator.SetTrigger("Death");
        ActiveChestAsync(false);
        Interface.Instance!.Windows.Fail.Show();
    }
}

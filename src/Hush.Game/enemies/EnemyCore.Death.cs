using System.Globalization;

/// <summary>Damage, the three kinds of death, the dead body and the coin each death drops.</summary>
public partial class EnemyCore
{
    const int DeadBodyLayer = 8;
    const float CoinJump = 30f;

    public void Damage()
    {
        if (MyStatus == Status.Dead) return;
        var player = Player.Instance!;
        float damage;
        if (MyStatus != Status.Patrol || Vision.TargetInView)
        {
            AttackPlayer(true);
            damage = player.Weapon.DamageSize;
        }
        else damage = 100;  // a patrolling enemy taken by surprise always dies

        _health -= damage;
        Haptics.Medium();
        HitStop.Land();
        HitFlash.Strike(Entity, HitFlash.EnemyColor);
        if (_health <= 0)
        {
            _healthBar.Entity.Destroy();
            Death(false, player.Transform.Position);
        }
        else
        {
            if (_healthBar.IsAlive()) _healthBar.UpdateValue(_health / 100);
            _animator.SetTrigger("Damage");
        }
    }

    /// <summary>A blast's kill; a body already dead is left alone (a second death would count and pay twice).</summary>
    public void KillByExplosion(Vector3 explosionPoint)
    {
        if (MyStatus == Status.Dead) return;
        HitFlash.Strike(Entity, HitFlash.EnemyColor);
        BloodBurst.Show((_animator.GetBone(HumanBone.Spine) ?? Transform).Position);
        Death(true, explosionPoint);
    }

    /// <summary>Raised at every death, with whether it was a stealth kill (the statistics count both kinds).</summary>
    public static Action<EnemyCore, bool>? Died;

    protected virtual void Death(bool explosion, Vector3 explosionPoint)
    {
        bool wasAlive = MyStatus != Status.Dead;
        MyStatus = Status.Dead;
        if (wasAlive) Died?.Invoke(this, false);
        RemoveFromLevel();
        DestroyLivingParts();
        _animator.Enabled = false;
        ActivePhysics(true, false);
        Entity.Layer = DeadBodyLayer;

        float power = Config.EnemyDeathPushPower;
        if (explosion)
        {
            float a = MathX.Clamp01(1 - MathF.Min(Vector3.Distance(Transform.Position, explosionPoint), 4) / 4);
            foreach (var body in _myRigidbodies)
            {
                body.AddExplosionImpulse((1 + 1.5f * a) * 10 * power, explosionPoint, 10, 3 - 3 * a);
                body.Entity.Layer = DeadBodyLayer;
            }
        }
        else
        {
            _headObject?.AddExplosionImpulse(15 * power, explosionPoint, 15, 0);
            foreach (var body in _myRigidbodies) body.Entity.Layer = DeadBodyLayer;
        }

        MakeDeadBody();
        SpawnMoney(0);
        _scream?.Alert();
    }

    /// <summary>
    /// Counts "Colliders count = N" and puts every collider under the enemy on the dead-body layer.
    /// They stay switched on: a ragdoll then rests on the level's floor instead of falling through
    /// it, while queries, sight rays and triggers no longer see that layer.
    /// </summary>
    protected virtual void MakeDeadBody()
    {
        var colliders = Entity.GetComponentsInChildren<Collider>();
        Log.Write("Colliders count = " + colliders.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var collider in colliders) collider.Entity.Layer = DeadBodyLayer;
    }

    public virtual void StealthDeath(int stealthDeathId, int stealthAnimationId)
    {
        MyStatus = Status.Dead;
        Died?.Invoke(this, true);
        StartRoutine(StealthDeathRoutine(stealthDeathId, stealthAnimationId));
    }

    System.Collections.IEnumerator StealthDeathRoutine(int stealthDeathId, int stealthAnimationId)
    {
        RemoveFromLevel();
        DestroyLivingParts();
        ActiveChestAsync(false);
        _animator.SetInteger("StealthAnimationId", stealthAnimationId);
        _animator.SetInteger("StealthDeathId", stealthDeathId);
        _animator.SetTrigger("StealthDeath");
        _scream?.Alert();
        yield return Wait.Seconds(0.5f);
        MakeDeadBody();
        yield return Wait.Until(() => _animator.GetCurrentState(0).NormalizedTime >= 1);
        Entity.Layer = DeadBodyLayer;
        SpawnMoney(0.5f);
        yield return Wait.Seconds(0.5f);
        // The body keeps its last pose; only the behaviour goes.
        Destroy();
    }

    /// <summary>The cone, the agent and the hit volume: what only a living enemy has.</summary>
    void DestroyLivingParts()
    {
        if (Vision.IsAlive()) Vision.Entity.Destroy();
        if (_ai.IsAlive()) _ai!.Destroy();
        GetComponent<Collider>()?.Destroy();
    }

    void RemoveFromLevel()
    {
        // The level counts the death on the counter and may start the level-complete sequence.
        Map.Instance?.CurrentLevel?.RemoveEnemyFromStack(this);
    }

    void ActiveChestAsync(bool active)
    {
        var animator = _animator;
        Tween.To(() => animator.GetLayerWeight(1), w => animator.SetLayerWeight(1, w), active ? 1 : 0, 0.2f, Entity);
    }

    /// <summary>Drops the coin from the Interface, so the drop outlives this component.</summary>
    void SpawnMoney(float delay)
    {
        var spine = _animator.GetBone(HumanBone.Spine) ?? Transform;
        var level = Map.Instance?.CurrentLevel;
        Interface.Instance?.StartRoutine(CoinRoutine(delay, spine, level?.Transform));
    }

    static System.Collections.IEnumerator CoinRoutine(float delay, Transform spine, Transform? levelRoot)
    {
        yield return Wait.Seconds(delay);
        var template = Resources.Load<Template>("Prefabs/Money");
        // A level unloaded meanwhile takes the body with it: there is nothing left to drop a coin from.
        if (template == null || !spine.IsAlive()) yield break;
        var coin = template.Instantiate(levelRoot);
        coin.Transform.SetPositionAndRotation(spine.Position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        coin.Transform.TweenScale(Vector3.One, 0.5f);
        var money = coin.GetComponent<Money>();
        if (money != null) money.CanCollect = true;
        var player = Player.Instance;
        var body = coin.GetComponentInChildren<Rigidbody>();
        if (body != null && player != null)
        {
            var toPlayer = player.Transform.Position - coin.Transform.Position;
            var u = toPlayer.LengthSquared() > 0 ? Vector3.Normalize(toPlayer) : Vector3.Zero;
            body.AddImpulse(CoinJump * (Vector3.UnitY - u));
        }
    }
}

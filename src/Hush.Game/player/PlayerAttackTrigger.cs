/// <summary>
/// On the player's swing states: the hit lands once per entry into the state, when its
/// normalised time reaches _attackTime, on the enemy nearest the weapon's damage zone.
/// </summary>
public sealed class PlayerAttackTrigger : StateBehaviour
{
    const float HitRadius = 0.5f;

    [Authored] internal float _attackTime;
    internal bool _catAttack;

    readonly List<Collider> _hits = new(16);  // sized up front: the first swing into a group would grow it mid-frame

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _catAttack = true;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!_catAttack || stateInfo.NormalizedTime < _attackTime) return;
        // one try per swing: a miss is not retried
        _catAttack = false;
        var player = animator.GetComponent<Player>() ?? Player.Instance;
        if (player == null) return;
        var weapon = player.Weapon;
        var nearest = Player.Nearest(weapon.DamageZone.Position, HitRadius, _hits);
        if (nearest == null) return;
        var enemy = nearest.Entity.GetComponentInParent<EnemyCore>();
        if (enemy == null) return;
        var sound = weapon.Type == WeaponCore.WeaponType.Axe ? AudioManager.SoundType.AttackAxe : AudioManager.SoundType.AttackMachete;
        AudioManager.Instance?.Play(sound, 1);
        weapon.ShowBloodEffect();
        enemy.Damage();
    }
}

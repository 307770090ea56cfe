/// <summary>
/// On an enemy's strike state: once per entry, when the state reaches its blow time, hurts the
/// player if the player stands within 50 degrees of the enemy's facing and 0.8 units of it. The
/// swing is shown before it lands (StrikeTelegraph), from the entry to the blow time.
/// </summary>
public sealed class AttackTrigger : StateBehaviour
{
    const float MaxAngle = 50f, Reach = 0.8f;

    [Authored] internal float _attackTime;
    internal bool _catAttack;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _catAttack = true;
        float windUp = (_attackTime - stateInfo.NormalizedTime) * stateInfo.Length / MathF.Max(1e-3f, MathF.Abs(animator.Speed));
        StrikeTelegraph.Begin(animator.Entity, windUp);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_catAttack) animator.Entity.GetComponentInChildren<StrikeTelegraph>()?.Stop();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!_catAttack || stateInfo.NormalizedTime < _attackTime) return;
        _catAttack = false;
        animator.Entity.GetComponentInChildren<StrikeTelegraph>()?.Strike();
        var player = Player.Instance;
        if (player == null) return;
        var t = animator.Transform;
        if (Lands(t.Position, t.Forward, player.Transform.Position)) player.Damage(0);
    }

    /// <summary>Whether a blow from this position and facing reaches a player standing there.</summary>
    public static bool Lands(Vector3 position, Vector3 forward, Vector3 player)
    {
        var toPlayer = player - position;
        float distance = toPlayer.Length();
        var u = distance <= 1e-5f ? Vector3.Zero : toPlayer / distance;
        float lengths = forward.Length() * u.Length();
        float angle = lengths < 1e-15f ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(forward, u) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return angle <= MaxAngle && distance <= Reach;
    }
}

/// <summary>
/// On an enemy's strike state: once per entry, when the state reaches its blow time, hurts the
/// player if the player stands within 50 degrees of the enemy's facing and 0.8 units of it.
/// </summary>
public sealed class AttackTrigger : StateBehaviour
{
    const float MaxAngle = 50f, Reach = 0.8f;

    [Authored] internal float _attackTime;
    internal bool _catAttack;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _catAttack = true;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!_catAttack || stateInfo.NormalizedTime < _attackTime) return;
        _catAttack = false;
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

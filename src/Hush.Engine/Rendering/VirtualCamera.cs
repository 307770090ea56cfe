namespace Hush.Engine;

/// <summary>
/// A camera rig that follows a target at the offset of its FollowOffset and, with LookAt set,
/// aims at that; otherwise it keeps its own rotation. The active one (highest Priority) is
/// placed after every OnLateFrame and the main camera copies its position and rotation.
/// Damping values are time constants in seconds (0 = rigid). The first update, and any update
/// after Follow changes to another target, jumps straight to place.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Transform? LookAt;
    public float Damping = 0.15f;
    public float LookAtDamping;
    public int Priority = 10;
    /// <summary>A world-space shift of the framed point off the follow target (a rig that leads or keeps a scene in view sets it each frame).</summary>
    public Vector3 FramingShift;
    /// <summary>Multiplies the follow offset: below 1 the camera sits nearer along the same line of sight. The offset itself stays as set.</summary>
    public float FramingScale = 1f;

    Transform? _lastFollow;
    bool _hasState;

    /// <summary>Skips damping at the next update (after a teleport or a level load).</summary>
    public void Snap() => _hasState = false;

    /// <summary>The point the camera is heading for this update (target plus framing shift plus scaled offset), or its own position without a target.</summary>
    public Vector3 DesiredPosition
    {
        get
        {
            if (!Follow.IsAlive()) return Transform.Position;
            var framed = Follow!.Position + FramingShift;
            var offset = GetComponent<FollowOffset>();
            if (offset == null) return framed;
            var o = offset.Space == OffsetSpace.Target ? Vector3.Transform(offset.Offset, Follow!.Rotation) : offset.Offset;
            return framed + o * FramingScale;
        }
    }

    /// <summary>Whether the next update jumps straight to place (first update, a new target, or after Snap).</summary>
    public bool WillSnap => !_hasState || (Follow.IsAlive() && Follow != _lastFollow);

    internal void UpdateState(float dt)
    {
        bool follows = Follow.IsAlive();
        if (follows && Follow != _lastFollow) _hasState = false;
        _lastFollow = follows ? Follow : null;

        var pos = Transform.Position;
        if (follows)
        {
            var desired = DesiredPosition;
            pos = _hasState ? Vector3.Lerp(pos, desired, DampFactor(Damping, dt)) : desired;
            Transform.Position = pos;
        }
        if (LookAt.IsAlive())
        {
            var dir = LookAt!.Position - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var aim = MathX.LookRotation(dir, Vector3.UnitY);
                Transform.Rotation = _hasState ? Quaternion.Slerp(Transform.Rotation, aim, DampFactor(LookAtDamping, dt)) : aim;
            }
        }
        _hasState = true;
    }

    /// <summary>Share of the remaining gap closed in dt with exponential smoothing of time constant tau.</summary>
    public static float DampFactor(float tau, float dt) => tau <= 0f ? 1f : dt <= 0f ? 0f : 1f - MathF.Exp(-dt / tau);

    public override void OnEnable()
    {
        _hasState = false;
        World.GetSystem<RenderingSystem>().VirtualCameras.Add(this);
    }

    public override void OnDisable() => World.GetSystem<RenderingSystem>().VirtualCameras.Remove(this);
}

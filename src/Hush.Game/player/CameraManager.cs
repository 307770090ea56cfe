/// <summary>
/// Holds the scene's game camera: makes the player its follow target and, during some stealth
/// kills, pulls it 30 % closer along its line of sight (the kill zoom). Both framings come from
/// the offset as authored, so repeated zooms never drift. While it follows the player it also
/// frames the view (CameraFraming): ahead of the player's heading, inside the level, with the
/// pursuers on screen; the offset and the kill zoom are left as they are.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    const float ZoomFactor = 0.7f, ZoomDuration = 0.2f;

    [Authored] internal VirtualCamera _virtualCamera = null!;
    internal FollowOffset _transposer = null!;
    internal Vector3 _startZoom;
    internal readonly CameraFraming _framing = new();
    /// <summary>True: the plain follow at the offset, for every camera of the process (the camera figures measure both).</summary>
    internal static bool PlainFollow;

    public override void OnCreate()
    {
        base.OnCreate();
        _transposer = _virtualCamera.GetComponent<FollowOffset>()!;
        _startZoom = _transposer.Offset;
    }

    public void SetTarget(Transform target) => _virtualCamera.Follow = target;

    /// <summary>The follow offset as authored: the play framing, whose direction an overview keeps.</summary>
    public Vector3 PlayOffset => _startZoom;

    /// <summary>
    /// Frames a target from along the play offset's direction at the given distance, at once (a
    /// picture of a whole level); ShowPlayView goes back.
    /// </summary>
    public void ShowOverview(Transform target, float distance)
    {
        _transposer.Offset = Vector3.Normalize(_startZoom) * distance;
        SetTarget(target);
        _virtualCamera.Snap();
    }

    /// <summary>Back at once to the play framing, following the given target (the player) when there is one.</summary>
    public void ShowPlayView(Transform? target)
    {
        _transposer.Offset = _startZoom;
        if (target != null) SetTarget(target);
        _virtualCamera.Snap();
    }

    // Before the rig places the camera (it does so after every OnLateFrame).
    public override void OnLateFrame()
    {
        // the haptics shake is the camera's too: it keeps still with reduced motion
        if (World.FindSystem<HapticsSystem>() is { } haptics) haptics.ShakeOff = ReducedMotion.Enabled;
        var player = Player.Instance;
        var lens = Camera.Main;
        var follow = _virtualCamera.Follow;
        if (PlainFollow || player == null || lens == null || !follow.IsAlive() || follow != player.Transform)
        {
            if (_virtualCamera.FramingShift != Vector3.Zero || _virtualCamera.FramingScale != 1f) _framing.Reset(_virtualCamera);
            return;
        }
        _framing.Update(_virtualCamera, _transposer, lens, player.Transform, Map.Instance?.CurrentLevel, Time.Delta);
    }

    /// <summary>Tweens the follow offset to the zoomed framing (true) or back to the normal one (false) over 0.2 s.</summary>
    public void ZoomActive(bool active)
    {
        var target = active ? _startZoom * ZoomFactor : _startZoom;
        var offset = _transposer;
        // a tween already running on the offset is left alone: the later one wins as it ends later
        Tween.To(() => offset.Offset, v => offset.Offset = v, target, ZoomDuration, Entity);
    }
}

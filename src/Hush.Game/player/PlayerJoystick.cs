using Tidewright.UI.Tools;

/// <summary>
/// The floating joystick: shown where a press lands on open screen, hidden with zeroed axes on
/// release or as soon as the game has ended. The stick itself is the root's first child.
/// It is the one owner of the steering axes' arbitration: while it shows (Steers) its stick writes
/// them, and KeySteering, which comes after it in the scene and so reads this frame's answer,
/// leaves them alone.
/// </summary>
public sealed class PlayerJoystick : Singleton<PlayerJoystick>
{
    [Authored] internal Entity _joystickRoot = null!;
    internal Transform _myTransform = null!;
    internal Joystick _myHandle = null!;

    public bool Active => _joystickRoot.ActiveSelf;

    /// <summary>A press on open screen is held while the game goes on: the joystick steers, not the keys or the pad.</summary>
    public bool Steers => Active;

    public override void OnCreate()
    {
        base.OnCreate();
        _myTransform = Transform;
        _myHandle = Entity.GetComponentInChildren<Joystick>(true)!;
    }

    public override void OnStart() => _joystickRoot.SetActive(false);

    public override void OnFrame()
    {
        var status = Interface.Instance!.GameStatus;
        if (Input.PointerDown && !UITools.IsPointerOverUI && status != Interface.StatusOfGame.End)
        {
            var pointer = Input.PointerPosition;
            var anchor = new Vector3(pointer.X, pointer.Y, _myTransform.Position.Z);
            _myTransform.Position = anchor;
            // the placed point itself: read back through the canvas scale it can lie a hair off the
            // pointer, and the stick's whole-pixel offsets would then lose a pixel
            _myHandle.m_StartPos = anchor;
            _joystickRoot.SetActive(true);
        }
        if (Input.PointerUp || status == Interface.StatusOfGame.End)
        {
            _joystickRoot.SetActive(false);
            _joystickRoot.Transform.GetChild(0).LocalPosition = Vector3.Zero;
            _myHandle.ResetAxis();
        }
    }
}

/// <summary>
/// Steering from the keyboard (WASD, arrows) and the gamepad's left stick, published on the same
/// virtual axes as the on-screen joystick and under the same 0.5 ceiling, so the player cannot
/// tell the devices apart. Like the joystick it never steers once the game has ended. While the
/// joystick steers (PlayerJoystick.Steers, decided earlier in the same frame) this writes
/// nothing; when keys and stick come to rest (or the game ends) it writes zero once and then
/// leaves the axes alone, so a later joystick drag is never overwritten. In the menu before play
/// steering held on from before the level was loaded is ignored until a fresh press, which starts
/// play as a tap does: otherwise the character would walk before the level has begun.
/// </summary>
public sealed class KeySteering : Behaviour
{
    /// <summary>Longest published vector, the same as the joystick's.</summary>
    public const float Ceiling = 0.5f;

    public string horizontalAxisName = VirtualAxes.Horizontal;
    public string verticalAxisName = VirtualAxes.Vertical;

    VirtualAxis _horizontal = null!, _vertical = null!;
    bool _publishing;

    public override void OnCreate()
    {
        _horizontal = VirtualAxes.Register(horizontalAxisName);
        _vertical = VirtualAxes.Register(verticalAxisName);
    }

    public override void OnFrame()
    {
        var ui = Interface.Instance;
        bool ended = ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.End;
        var joystick = PlayerJoystick.Instance;
        if (joystick.IsAlive() && joystick!.Steers)
        {
            _publishing = false;
            return;
        }

        // In the menu only the fresh press that starts play steers; from then on held keys do. Keys
        // that work a page of the level map steer nobody behind it.
        bool unstarted = ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.Menu && !Input.SteerPressed;
        var steer = ended || unstarted || MetaScreens.AnyOpen ? Vector2.Zero : Publishable(Input.Steer);
        if (steer != Vector2.Zero)
        {
            Write(steer);
            _publishing = true;
        }
        else if (_publishing)
        {
            Write(Vector2.Zero);
            _publishing = false;
        }
    }

    /// <summary>The axes for a steering vector of length up to 1: scaled onto the joystick's 0.5 ceiling.</summary>
    public static Vector2 Publishable(Vector2 steer)
    {
        var v = steer * Ceiling;
        float len = v.Length();
        return len > Ceiling ? v / len * Ceiling : v;
    }

    void Write(Vector2 v)
    {
        _horizontal.Update(v.X);
        _vertical.Update(v.Y);
    }
}

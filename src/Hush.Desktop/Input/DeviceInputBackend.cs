using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// Feeds the keyboard and the first connected gamepad into the world's input each frame, as
/// engine key codes and a y-up left stick (see InputState.Steer), apart from the pointer. The
/// pad's d-pad counts as the arrow keys, its Start, A and B buttons as Key.GamepadStart, GamepadA
/// and GamepadB. Also reports
/// the monitor's DPI scale.
/// </summary>
internal sealed class DeviceInputBackend : IHostBackend
{
    const int MaxPads = 4;

    public bool ReadsDevices => true;

    static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] Keys =
    [
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null), (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null), (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
    ];

    public void Init(World world) { }

    public void BeforeTick(World world)
    {
        KeyPresses.Update();  // first of the backends to read keys each frame (see HostBackends)
        var input = world.Input;
        int pad = FirstPad();
        foreach (var (key, first, second) in Keys)
        {
            // A tap pressed and let go between two polls still counts for one frame.
            bool held = KeyPresses.IsDown(first) || (second != KeyboardKey.Null && KeyPresses.IsDown(second));
            if (pad >= 0) held |= PadHolds(pad, key);
            input.SetKey(key, held);
        }
        input.SetKey(Key.GamepadStart, pad >= 0 && IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        input.SetKey(Key.GamepadA, pad >= 0 && IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        input.SetKey(Key.GamepadB, pad >= 0 && IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
        // raylib's stick y grows downwards; the engine's steering y is up (away on screen)
        input.SetGamepadStick(pad < 0 ? Vector2.Zero
            : new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        var dpi = GetWindowScaleDPI();
        input.DpiScale = dpi.X > 0 && float.IsFinite(dpi.X) ? dpi.X : 1f;
    }

    static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++) if (IsGamepadAvailable(i)) return i;
        return -1;
    }

    static bool PadHolds(int pad, Key key) => key switch
    {
        Key.Up => IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
        Key.Down => IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
        Key.Left => IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        Key.Right => IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
        _ => false,
    };

    public void Draw(World world) { }

    public void Shutdown() { }
}

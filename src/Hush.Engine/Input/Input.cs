namespace Hush.Engine;

/// <summary>
/// The current world's input for this frame, as gameplay sees it: while the world's InputState is
/// Suspended (the game is paused) nothing reads as pressed here. The UI and the pause menu ask
/// World.Input directly.
/// </summary>
public static class Input
{
    static InputState State => World.Current.Input;
    static InputState? Live => State.Suspended ? null : State;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerDown => State.GamePointerDown;
    public static bool PointerHeld => State.GamePointerHeld;
    public static bool PointerUp => State.GamePointerUp;
    public static Vector2 ScreenSize => State.ScreenSize;
    public static float DpiScale => State.DpiScale;
    public static string TypedText => Live?.TypedText ?? "";
    public static bool GetKey(int key) => Live?.GetKey(key) ?? false;
    public static bool GetKeyDown(int key) => Live?.GetKeyDown(key) ?? false;
    public static bool GetKey(Key key) => Live?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => Live?.GetKeyDown(key) ?? false;

    /// <summary>Keyboard and gamepad steering (length at most 1), apart from the pointer; see InputState.Steer.</summary>
    public static Vector2 Steer => Live?.Steer ?? Vector2.Zero;

    /// <summary>True in the frame key or stick steering began; with PointerDown, the "first press" of a level.</summary>
    public static bool SteerBegan => Live?.SteerBegan ?? false;

    /// <summary>True in a frame with a fresh steering press (see InputState.SteerPressed), not held-on steering.</summary>
    public static bool SteerPressed => Live?.SteerPressed ?? false;
}

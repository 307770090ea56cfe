namespace Hush.Engine;

/// <summary>
/// The keys the game listens to, as engine key codes. A backend maps its device keys onto these
/// (InputState.SetKey); game code asks Input.GetKey / GetKeyDown. The gamepad's Start button is a
/// key here too, so "open the pause menu" is one test whatever the device, and so are its A
/// (confirm) and B (back) buttons.
/// </summary>
public enum Key
{
    None = 0,
    W, A, S, D,
    Up, Down, Left, Right,
    Escape, Enter, Space,
    LeftAlt, RightAlt,
    F11, F12,
    GamepadStart,
    GamepadA,
    GamepadB,
}

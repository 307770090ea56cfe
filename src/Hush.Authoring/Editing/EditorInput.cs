namespace Hush.Authoring;

/// <summary>The keys the editor listens to (the desktop maps its keyboard onto them).</summary>
public enum EditorKey
{
    Delete, Escape, Enter, Up, Down, Left, Right, PageUp, PageDown, Plus, Minus,
    A, D, E, G, N, P, Q, R, S, T, Y, Z, F5, LeftBracket, RightBracket,
}

/// <summary>
/// One frame of input as the editor sees it: the pointer (pixels, top-left origin) and its three
/// buttons, the wheel, the keys pressed this frame and the modifiers held. Scripted tests fill it
/// as the desktop does from the devices.
/// </summary>
public sealed class EditorInput
{
    public Vector2 Screen = new(1280, 720);
    public Vector2 Pointer;
    public bool LeftDown, LeftHeld, LeftUp;
    public bool RightHeld, MiddleHeld;
    public float Wheel;
    public bool Ctrl, Shift, Alt;
    public readonly HashSet<EditorKey> Pressed = new();

    public bool Key(EditorKey key) => Pressed.Contains(key);

    /// <summary>Clears what lasts one frame (presses, releases, wheel) and keeps what is held.</summary>
    public void NextFrame()
    {
        LeftDown = LeftUp = false;
        Wheel = 0;
        Pressed.Clear();
    }
}

/// <summary>A rectangle on the screen, top-left origin, in pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
}

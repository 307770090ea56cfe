/*
 * Samples raylib's mouse and keyboard state into one EditorInput that is reused for every frame.
 * Read starts the new frame first, then copies pointer, buttons and modifiers, and last translates
 * key presses through the Keys table. EditorWindow calls Read before each controller update and
 * passes Input on, so anyone holding on to that object sees it change at the next Read.
 */
using Hush.Authoring;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop.Editor;

/// <summary>The mouse and keyboard into the editor's input, once per frame (keys from raylib's press queue, so quick taps count).</summary>
internal sealed class EditorInputReader
{
    /// <summary>
    /// Several keys may share one editor key, as Backspace and Delete do, and the plus key needs no
    /// Shift. A key missing from this table never reaches Pressed.
    /// </summary>
    static readonly (KeyboardKey key, EditorKey editor)[] Keys =
    [
        (KeyboardKey.Delete, EditorKey.Delete), (KeyboardKey.Backspace, EditorKey.Delete), (KeyboardKey.Escape, EditorKey.Escape),
        (KeyboardKey.Enter, EditorKey.Enter), (KeyboardKey.Up, EditorKey.Up), (KeyboardKey.Down, EditorKey.Down),
        (KeyboardKey.Left, EditorKey.Left), (KeyboardKey.Right, EditorKey.Right), (KeyboardKey.PageUp, EditorKey.PageUp),
        (KeyboardKey.PageDown, EditorKey.PageDown), (KeyboardKey.Equal, EditorKey.Plus), (KeyboardKey.KpAdd, EditorKey.Plus),
        (KeyboardKey.Minus, EditorKey.Minus), (KeyboardKey.KpSubtract, EditorKey.Minus),
        (KeyboardKey.A, EditorKey.A), (KeyboardKey.D, EditorKey.D), (KeyboardKey.E, EditorKey.E), (KeyboardKey.G, EditorKey.G),
        (KeyboardKey.N, EditorKey.N), (KeyboardKey.P, EditorKey.P), (KeyboardKey.Q, EditorKey.Q), (KeyboardKey.R, EditorKey.R),
        (KeyboardKey.S, EditorKey.S), (KeyboardKey.T, EditorKey.T), (KeyboardKey.Y, EditorKey.Y), (KeyboardKey.Z, EditorKey.Z),
        (KeyboardKey.F5, EditorKey.F5), (KeyboardKey.LeftBracket, EditorKey.LeftBracket), (KeyboardKey.RightBracket, EditorKey.RightBracket),
    ];

    public readonly EditorInput Input = new();

    public void Read()
    {
        var i = Input;
        i.NextFrame();
        // Must run before the WasPressed calls below, which ask about the presses gathered here.
        KeyPresses.Update();
        i.Screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        i.Pointer = GetMousePosition();
        // LeftDown and LeftUp are true only in the frame where the button changes; LeftHeld stays
        // true for as long as it is down.
        i.LeftDown = IsMouseButtonPressed(MouseButton.Left);
        i.LeftUp = IsMouseButtonReleased(MouseButton.Left);
        i.LeftHeld = IsMouseButtonDown(MouseButton.Left);
        i.RightHeld = IsMouseButtonDown(MouseButton.Right);
        i.MiddleHeld = IsMouseButtonDown(MouseButton.Middle);
        i.Wheel = GetMouseWheelMove();
        // Modifiers are kept apart from Pressed, so Ctrl+Z arrives as Z in Pressed with Ctrl set.
        i.Ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        i.Shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        i.Alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, editor) in Keys)
            if (KeyPresses.WasPressed(key)) i.Pressed.Add(editor);
    }
}

/*
 * Turns test steps into input frames for an EditorController. Every action changes one shared
 * EditorInput and calls Frame, so state left in it carries over to the next action. Positions come
 * from the live camera and layout, so ask for them again after the view changes.
 */
namespace Hush.Authoring.Tests;

/// <summary>Drives an editor through its input layer only: pointer moves, presses, drags and keys, one frame each.</summary>
internal sealed class ScriptedEditor(EditorController controller)
{
    readonly EditorInput _input = new();

    public EditorController Controller => controller;
    public LevelEditor Editor => controller.Editor;
    public Vector2 Screen => _input.Screen;

    /// <summary>
    /// LeftDown, LeftUp and Pressed are set here but never reset, so the actions rely on NextFrame
    /// to end them.
    /// </summary>
    public void Frame()
    {
        controller.Update(_input);
        _input.NextFrame();
    }

    public void MoveTo(Vector2 p)
    {
        _input.Pointer = p;
        Frame();
    }

    public void Click(Vector2 p, bool shift = false, bool alt = false)
    {
        _input.Shift = shift;
        _input.Alt = alt;
        MoveTo(p);
        _input.LeftDown = _input.LeftHeld = true;
        Frame();
        _input.LeftHeld = false;
        _input.LeftUp = true;
        Frame();
        _input.Shift = _input.Alt = false;
    }

    /// <summary>
    /// The cast avoids integer division, which would keep the pointer at the start until the last
    /// step. With 6 steps a drag takes 9 frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MoveTo(from);
        _input.LeftDown = _input.LeftHeld = true;
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            _input.Pointer = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }
        _input.LeftHeld = false;
        _input.LeftUp = true;
        Frame();
    }

    public void Key(EditorKey key, bool ctrl = false, bool shift = false)
    {
        _input.Ctrl = ctrl;
        _input.Shift = shift;
        _input.Pressed.Add(key);
        Frame();
        _input.Ctrl = _input.Shift = false;
    }

    /// <summary>Where a ground point shows on the screen now.</summary>
    public Vector2 At(float x, float z)
    {
        Assert.True(controller.Camera.WorldToScreen(new Vector3(x, 0, z), _input.Screen, out var p), $"({x}, {z}) is in view");
        return p;
    }

    /// <summary>
    /// Single throws if no entry or more than one has the label; entries without a piece do not
    /// match.
    /// </summary>
    public Vector2 Palette(string label) => EditorLayout.Palette(_input.Screen).Single(e => e.Piece?.Label == label).Rect.Centre;

    public Vector2 Button(string id) => EditorLayout.Toolbar(_input.Screen, controller).Single(b => b.Id == id).Rect.Centre;
}

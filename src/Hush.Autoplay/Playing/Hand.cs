namespace Hush.Autoplay;

/// <summary>
/// The bot's finger on the screen: presses, drags and lets go at screen points through the world's
/// input state, the same raw pointer the desktop's mouse and touch feed. The joystick floats up
/// where the finger first lands, so steering is a drag from an anchor on open screen (no button
/// under it); a tap on a button is a press in one frame and a release in the next.
/// </summary>
public sealed class Hand
{
    /// <summary>Drag length for a full run: the stick's published vector tops out at half its 100-pixel travel.</summary>
    public const float FullDrag = 52f;

    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }
    public Vector2 Anchor { get; private set; }
    int _tapFrames;

    /// <summary>True while a tap is under way; steering waits for it.</summary>
    public bool Tapping => _tapFrames > 0;

    /// <summary>Picks an anchor on open screen, below the middle, where no UI element takes the press.</summary>
    public void ChooseAnchor(World world, GameView view)
    {
        var size = view.ScreenSize;
        Span<Vector2> tries = [new(0.5f, 0.3f), new(0.5f, 0.45f), new(0.35f, 0.3f), new(0.65f, 0.3f), new(0.5f, 0.6f), new(0.3f, 0.55f)];
        foreach (var t in tries)
        {
            var p = new Vector2(MathF.Round(size.X * t.X), MathF.Round(size.Y * t.Y));
            if (view.OpenScreenAt(world, p)) { Anchor = p; return; }
        }
        Anchor = new Vector2(MathF.Round(size.X * 0.5f), MathF.Round(size.Y * 0.3f));
    }

    /// <summary>Holds the stick toward a world direction on the ground (screen right is world +x, screen up is +z), `amount` 0 to 1.</summary>
    public void Steer(Vector3 direction, float amount)
    {
        if (Tapping) return;
        if (!Held)
        {
            Position = Anchor;
            Held = true;
            return;
        }
        direction.Y = 0;
        float len = direction.Length();
        var d = len > 1e-5f ? new Vector2(direction.X, direction.Z) / len : Vector2.Zero;
        Position = Anchor + d * FullDrag * Math.Clamp(amount, 0, 1);
    }

    public void Release()
    {
        if (Tapping) return;
        Held = false;
    }

    /// <summary>Lets go if held, then presses at the point for one frame and releases.</summary>
    public void Tap(Vector2 point)
    {
        if (Tapping) return;
        Held = false;
        Position = point;
        _tapFrames = 3;  // a frame up (if the finger was down), a frame pressed, then up again
    }

    /// <summary>Writes this frame's pointer into the world's input; call once per frame before the tick.</summary>
    public void Apply(World world)
    {
        if (_tapFrames > 0)
        {
            Held = _tapFrames == 2;
            _tapFrames--;
        }
        world.Input.SetPointer(Position, Held);
    }
}

namespace Hush.Engine;

/// <summary>
/// Keyboard and gamepad steering as one vector, kept apart from the pointer: WASD and the arrow
/// keys give a unit direction (opposite keys cancel, diagonals are normalised), the left stick
/// gives its push past a radial dead zone, rescaled so the edge of the dead zone is 0 and a full
/// push is 1. When both are used the longer vector wins. x is right, y is up (away on screen).
/// </summary>
public static class SteeringInput
{
    /// <summary>Stick pushes shorter than this read as rest: worn sticks do not drift the character.</summary>
    public const float StickDeadZone = 0.2f;

    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    public static Vector2 FromStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float len = stick.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min((len - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick / len * scaled;
    }

    public static Vector2 Combine(Vector2 keys, Vector2 stick) =>
        stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
}

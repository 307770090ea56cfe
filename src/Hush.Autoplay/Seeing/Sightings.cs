namespace Hush.Autoplay;

/// <summary>How a cone is drawn, told apart by its colour as a player learns the legend.</summary>
public enum ConeLook { Patrolling, Searching, Pursuing }

/// <summary>One enemy as it is seen: where it stands and faces, and the fan drawn on the ground in front of it.</summary>
public sealed class EnemySighting
{
    /// <summary>Stable per character for the level, so motion can be followed from frame to frame.</summary>
    public long Id;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 ConeOrigin;
    public Vector3 ConeForward;
    /// <summary>End of every drawn ray in world space, right to left; each is cut where the fan is cut.</summary>
    public Vector3[] ConeRim = [];
    /// <summary>Nominal length of the drawn fan (its longest uncut ray).</summary>
    public float ConeLength;
    public ConeLook Look;
    /// <summary>The noticing dial over its head is showing.</summary>
    public bool Noticing;
}

/// <summary>A pick-up lying in the level: valuables count towards the finish, weapons do not.</summary>
public readonly record struct LootSighting(long Id, Vector3 Position, bool Valuable, bool BarShowing, float Fill);

/// <summary>A barrel with its wick zone disc (gone once lit).</summary>
public readonly record struct BarrelSighting(long Id, Vector3 Position, Vector3 ZoneCentre, float ZoneRadius, bool Lit);

/// <summary>A flat box in the level's XZ plane: centre, half sizes along its own two ground axes, and its height span.</summary>
public readonly record struct BoxSighting(Vector2 Centre, Vector2 Half, Vector2 AxisX, Vector2 AxisZ, float Bottom, float Top)
{
    /// <summary>Distance in the XZ plane from the point to the box (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        var d = p - Centre;
        float lx = Vector2.Dot(d, AxisX), lz = Vector2.Dot(d, AxisZ);
        float ex = MathF.Max(MathF.Abs(lx) - Half.X, 0), ez = MathF.Max(MathF.Abs(lz) - Half.Y, 0);
        return MathF.Sqrt(ex * ex + ez * ez);
    }
}

/// <summary>A window on screen and the centre of its one button, in screen pixels.</summary>
public readonly record struct WindowSighting(bool Shown, Vector2 Button);

/// <summary>
/// The ground a screen rectangle shows, relative to the framed point, for a camera placed at that
/// point plus an offset and turned as it is: a trapezoid in the camera's ground axes (Across = the
/// camera's right, Ahead = its forward laid flat), Near and Far rows with a half-width each. Moving
/// the camera along its offset scales the trapezoid about the framed point, so one footprint per
/// offset serves every framing scale.
/// </summary>
public readonly record struct GroundFootprint(float Near, float Far, float HalfNear, float HalfFar)
{
    /// <summary>Far rows of a view that reaches the horizon are cut here, in metres at scale 1.</summary>
    const float Horizon = 200f;

    /// <summary>Half-width at a row `ahead` metres in front of the framed point (scale 1).</summary>
    public float HalfWidthAt(float ahead) =>
        Far - Near < 1e-4f ? HalfNear : HalfNear + (Math.Clamp(ahead, Near, Far) - Near) * (HalfFar - HalfNear) / (Far - Near);

    /// <summary>
    /// The footprint of the screen rectangle x in ±halfX, y in [bottom, top] (normalised device
    /// units, −1…1) for a camera at `offset` from a point on the ground, turned by `rotation`.
    /// </summary>
    public static GroundFootprint Of(Vector3 offset, Quaternion rotation, float tanHalfFov, float aspect, float halfX, float bottom, float top)
    {
        Axes(rotation, out var across, out var ahead);
        var (nearRow, nearHalf) = Row(offset, rotation, tanHalfFov, aspect, halfX, bottom, across, ahead);
        var (farRow, farHalf) = Row(offset, rotation, tanHalfFov, aspect, halfX, top, across, ahead);
        return new GroundFootprint(nearRow, farRow, nearHalf, farHalf);
    }

    /// <summary>The camera's right and its forward laid on the ground, both unit length.</summary>
    public static void Axes(Quaternion rotation, out Vector2 across, out Vector2 ahead)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        across = new Vector2(r.X, r.Z);
        ahead = new Vector2(f.X, f.Z);
        across = across.LengthSquared() > 1e-8f ? Vector2.Normalize(across) : Vector2.UnitX;
        ahead = ahead.LengthSquared() > 1e-8f ? Vector2.Normalize(ahead) : new Vector2(-across.Y, across.X);
    }

    static (float Ahead, float Half) Row(Vector3 offset, Quaternion rotation, float tanHalf, float aspect, float halfX, float y,
        Vector2 across, Vector2 ahead)
    {
        var centre = Hit(offset, Vector3.Transform(new Vector3(0, y * tanHalf, 1), rotation));
        var side = Hit(offset, Vector3.Transform(new Vector3(halfX * tanHalf * aspect, y * tanHalf, 1), rotation));
        return (Vector2.Dot(centre, ahead), MathF.Abs(Vector2.Dot(side - centre, across)));
    }

    /// <summary>Where a ray from the camera meets the ground, relative to the framed point; far off for a ray that does not go down.</summary>
    static Vector2 Hit(Vector3 offset, Vector3 direction)
    {
        float down = -direction.Y;
        float t = down > 1e-3f ? offset.Y / down : Horizon;
        var flat = new Vector2(direction.X, direction.Z);
        var p = new Vector2(offset.X, offset.Z) + flat * t;
        if (p.Length() > Horizon) p = Vector2.Normalize(p) * Horizon;
        return p;
    }
}

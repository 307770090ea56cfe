using Game;

/// <summary>
/// Whether a watcher of a level, standing as the level starts, already has the player's start in
/// view: an enemy's cone by its own sight rays (its fan of rays, its length and angle, meeting
/// the player before any other collider), a security camera's fan as it is drawn (its rays cut
/// where an obstacle blocks them) reaching the player's footprint.
/// </summary>
public static class StartSight
{
    const string PlayerTag = "Player";

    /// <summary>True when a sight ray of the cone, at its current pose and length, meets a collider tagged "Player" first.</summary>
    public static bool ConeSeesPlayer(VisionCone cone)
    {
        var origin = cone.Transform.Position;
        var rotation = cone.Transform.Rotation;
        int mask = Physics.DefaultRaycastMask;
        foreach (var local in ConeFan.Directions(cone.vision_angle, cone.precision))
        {
            if (Physics.RayCast(origin, Vector3.Transform(local, rotation), cone.vision_range, mask, out var hit)
                && hit.Collider.Entity.Tag == PlayerTag)
                return true;
        }
        return false;
    }

    /// <summary>
    /// True when the fan, drawn as the radar draws it with nobody standing in it (the player's
    /// layer left out of the cuts), covers any ground within radius of the point.
    /// </summary>
    public static bool FanCovers(RadarView fan, Vector3 point, float radius, int playerLayer)
    {
        var full = fan._vertices;
        if (full == null) return false;
        int mask = fan._layerMask & ~(1 << playerLayer);
        var origin = fan.Transform.Position;
        var apex = Flat(origin);
        var p = Flat(point);
        Vector2 previous = default;
        for (int k = 1; k < full.Length; k++)
        {
            var end = fan.Convert(full[k]);
            float length = Vector3.Distance(origin, end);
            if (Physics.LineCast(origin, end, mask, out var hit) && hit.Distance > 0 && hit.Distance < length)
                end = origin + (end - origin) * (hit.Distance / length);
            var current = Flat(end);
            if (k > 1 && TriangleNear(p, radius, apex, previous, current)) return true;
            previous = current;
        }
        return false;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static bool TriangleNear(Vector2 p, float radius, Vector2 a, Vector2 b, Vector2 c)
    {
        // A fan cut down to a sliver has no inside, only edges.
        if (MathF.Abs(Cross(b - a, c - a)) > 1e-9f && Inside(p, a, b, c)) return true;
        float r2 = radius * radius;
        return SegmentDistanceSquared(p, a, b) <= r2 || SegmentDistanceSquared(p, b, c) <= r2 || SegmentDistanceSquared(p, c, a) <= r2;
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

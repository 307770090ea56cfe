namespace Hush.Desktop.UI;

/// <summary>
/// The part of an image that is drawn, as triangles in the image's own unit square: (0, 0) top
/// left, (1, 1) bottom right, the same as texture coordinates. Horizontal and vertical fills cut
/// the square; a radial fill is a pie from the top, clockwise unless told otherwise.
/// </summary>
internal static class ImageShape
{
    /// <summary>Room needed in the output span.</summary>
    public const int MaxPoints = 3 * RadialSegments;
    const int RadialSegments = 64;

    /// <summary>Writes triangle corners (three per triangle) and returns how many were written.</summary>
    public static int Build(UIFillMethod method, float amount, UIFillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        float f = Math.Clamp(amount, 0f, 1f);
        if (method != UIFillMethod.None && f <= 0f) return 0;
        switch (method)
        {
            case UIFillMethod.Horizontal:
                return origin == UIFillOrigin.Start ? Quad(points, 0, 0, f, 1) : Quad(points, 1 - f, 0, 1, 1);
            case UIFillMethod.Vertical:
                return origin == UIFillOrigin.Start ? Quad(points, 0, 1 - f, 1, 1) : Quad(points, 0, 0, 1, f);
            case UIFillMethod.Radial:
                return Pie(points, f, clockwise);
            default:
                return Quad(points, 0, 0, 1, 1);
        }
    }

    static int Quad(Span<Vector2> p, float u0, float v0, float u1, float v1)
    {
        p[0] = new(u0, v0); p[1] = new(u0, v1); p[2] = new(u1, v1);
        p[3] = new(u0, v0); p[4] = new(u1, v1); p[5] = new(u1, v0);
        return 6;
    }

    static int Pie(Span<Vector2> p, float f, bool clockwise)
    {
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * f));
        var centre = new Vector2(0.5f, 0.5f);
        var previous = Edge(0f, clockwise);
        int k = 0;
        for (int i = 1; i <= segments; i++)
        {
            var next = Edge(MathF.Tau * f * i / segments, clockwise);
            p[k++] = centre; p[k++] = previous; p[k++] = next;
            previous = next;
        }
        return k;
    }

    /// <summary>Where the ray from the centre at this angle (0 = up) leaves the square.</summary>
    static Vector2 Edge(float angle, bool clockwise)
    {
        // v grows downwards, so "up" is -v; clockwise on screen turns towards +u first
        var d = new Vector2(MathF.Sin(angle) * (clockwise ? 1f : -1f), -MathF.Cos(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}

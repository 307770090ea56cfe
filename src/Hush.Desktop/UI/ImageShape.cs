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

    /// <summary>Sprites drawn in nine patches, so their rounded or notched ends keep their shape however the image is stretched.</summary>
    public static bool IsSliced(UISprite sprite) => sprite is UISprite.RoundedBox or UISprite.Ribbon;

    /// <summary>
    /// Nine patches for a width × height image: each corner is a square of half the shorter side
    /// showing a quarter of the sprite, the edges and the middle stretch the sprite's centre lines.
    /// Writes positions (unit square) and texture coordinates, three corners per triangle.
    /// </summary>
    public static int Sliced(float width, float height, Span<Vector2> points, Span<Vector2> uvs)
    {
        float kx = width > height && width > 0 ? 0.5f * height / width : 0.5f;
        float ky = height > width && height > 0 ? 0.5f * width / height : 0.5f;
        Span<float> px = [0, kx, 1 - kx, 1], py = [0, ky, 1 - ky, 1], tex = [0, 0.5f, 0.5f, 1];
        int k = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (px[i + 1] - px[i] < 1e-6f || py[j + 1] - py[j] < 1e-6f) continue;
                Quad(uvs[k..], tex[i], tex[j], tex[i + 1], tex[j + 1]);
                k += Quad(points[k..], px[i], py[j], px[i + 1], py[j + 1]);
            }
        return k;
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

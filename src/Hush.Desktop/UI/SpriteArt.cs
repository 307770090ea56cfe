namespace Hush.Desktop.UI;

/// <summary>
/// The built-in sprite set, drawn in code: each sprite is a signed-distance shape (distance in
/// pixels to its edge, negative inside) painted into an alpha mask with smoothed edges. Masks
/// are white-on-clear; the UI tints them with the image colour. Coordinates are pixels on a
/// 128 × 128 canvas, y down.
/// </summary>
internal static class SpriteArt
{
    public const int Size = 128;

    /// <summary>The names of the sprites this set can paint (the UI's sprite names).</summary>
    public static readonly string[] Names =
        ["Circle", "Ring", "RoundedBox", "Coin", "Skull", "Bag", "Gear", "SoundOn", "SoundOff", "VibrationOn", "VibrationOff", "Hand",
         "Exclamation", "Star", "Flame", "Gem", "Retry", "Arrow", "Ribbon"];

    static Task<byte[]?[]>? _painting;

    /// <summary>Starts painting the mask of every UI sprite on pool threads; painting needs no window, so it can run while one opens.</summary>
    public static void PaintAhead() => _painting ??= Task.Run(() =>
    {
        var sprites = Enum.GetValues<UISprite>();
        var masks = new byte[]?[sprites.Length];
        Parallel.For(0, sprites.Length, i => masks[i] = Paint(sprites[i].ToString()) is { } mask ? WithMipmaps(mask, Size) : null);
        return masks;
    });

    /// <summary>
    /// The masks of the UI sprites in the order of UISprite (null where the set has none), each
    /// followed by its mipmaps (see WithMipmaps); painted ahead if that was started.
    /// </summary>
    public static byte[]?[] PaintAll()
    {
        PaintAhead();
        return _painting!.Result;
    }

    /// <summary>How many levels a square mask of this side has down to 1 × 1.</summary>
    public static int MipLevels(int size) => BitOperations.Log2((uint)size) + 1;

    /// <summary>
    /// The mask followed by each smaller level down to 1 × 1, every pixel the mean of the 2 × 2
    /// below it, as the GPU would make them; made here because a software renderer takes about
    /// 5 ms per texture to do it while the first frame waits. `size` is a power of two.
    /// </summary>
    public static byte[] WithMipmaps(byte[] mask, int size)
    {
        int total = 0;
        for (int s = size; s >= 1; s /= 2) total += s * s;
        var chain = new byte[total];
        mask.AsSpan(0, size * size).CopyTo(chain);
        int from = 0;
        for (int s = size; s > 1; s /= 2)
        {
            int to = from + s * s, half = s / 2;
            for (int y = 0; y < half; y++)
                for (int x = 0; x < half; x++)
                {
                    int a = from + 2 * y * s + 2 * x;
                    chain[to + y * half + x] = (byte)((chain[a] + chain[a + 1] + chain[a + s] + chain[a + s + 1] + 2) / 4);
                }
            from = to;
        }
        return chain;
    }

    /// <summary>Coverage 0..255 per pixel, rows top to bottom; null for a name the set does not have.</summary>
    public static byte[]? Paint(string name, int size = Size)
    {
        Func<Vector2, float>? shape = Shape(name);
        if (shape == null) return null;
        var alpha = new byte[size * size];
        float scale = Size / (float)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f) * scale) / scale;
                alpha[y * size + x] = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f + 0.5f);
            }
        return alpha;
    }

    static readonly Vector2 C = new(64, 64);

    static Func<Vector2, float>? Shape(string name) => name switch
    {
        "Circle" => p => Circle(p, C, 60),
        "Ring" => p => Ring(p, C, 50, 16),
        "RoundedBox" => p => Box(p, C, new(60, 60), 22),
        "Coin" => p => Sub(Sub(Circle(p, C, 60), Ring(p, C, 46, 6)), Box(p, C, new(6, 22), 3)),
        "Skull" => Skull,
        "Bag" => Bag,
        "Gear" => Gear,
        "SoundOn" => p => Min(Speaker(p), Min(Arc(p, new(70, 64), 24, 7, 50), Arc(p, new(70, 64), 42, 7, 50))),
        "SoundOff" => p => Min(Speaker(p), Min(Segment(p, new(84, 48), new(112, 80), 4), Segment(p, new(84, 80), new(112, 48), 4))),
        "VibrationOn" => p => Min(Phone(p), Min(Min(Segment(p, new(26, 46), new(26, 82), 3.5f), Segment(p, new(102, 46), new(102, 82), 3.5f)),
            Min(Segment(p, new(12, 56), new(12, 72), 3.5f), Segment(p, new(116, 56), new(116, 72), 3.5f)))),
        "VibrationOff" => p => Min(Sub(Phone(p), Segment(p, new(18, 112), new(110, 16), 8)), Segment(p, new(22, 108), new(106, 20), 4)),
        "Hand" => Hand,
        "Exclamation" => p => Min(Convex(p, [new(52, 14), new(76, 14), new(70, 82), new(58, 82)]), Circle(p, new(64, 104), 12)),
        "Star" => Star,
        "Flame" => Flame,
        "Gem" => p => Sub(Convex(p, [new(36, 30), new(92, 30), new(116, 56), new(64, 112), new(12, 56)]), Segment(p, new(12, 56), new(116, 56), 3)),
        "Retry" => p => Min(Sub(Ring(p, new(64, 68), 40, 14), Convex(p, [new(64, 68), new(64, 0), new(128, 0), new(128, 44)])),
            Convex(p, [new(58, 6), new(90, 28), new(58, 50)])),
        "Arrow" => p => Min(Box(p, new(50, 64), new(32, 12), 4), Convex(p, [new(70, 22), new(114, 64), new(70, 106)])),
        // a banner with notched ends, drawn behind window titles
        "Ribbon" => p => Sub(Sub(Box(p, C, new(60, 40), 3), Convex(p, [new(2, 22), new(38, 64), new(2, 106)])),
            Convex(p, [new(126, 22), new(126, 106), new(90, 64)])),
        _ => null,
    };

    static float Skull(Vector2 p)
    {
        float head = Min(Circle(p, new(64, 54), 44), Box(p, new(64, 92), new(26, 18), 6));
        float holes = Min(Min(Circle(p, new(46, 54), 12), Circle(p, new(82, 54), 12)), Circle(p, new(64, 74), 5));
        float teeth = Min(Min(Segment(p, new(54, 96), new(54, 112), 2), Segment(p, new(64, 96), new(64, 112), 2)), Segment(p, new(74, 96), new(74, 112), 2));
        return Sub(head, Min(holes, teeth));
    }

    static float Bag(Vector2 p)
    {
        // a sack tied at the neck, its top flaring out
        float body = Min(Circle(p, new(64, 84), 40), Convex(p, [new(56, 46), new(72, 46), new(98, 74), new(30, 74)]));
        float flare = Convex(p, [new(40, 14), new(88, 14), new(72, 38), new(56, 38)]);
        float tie = Box(p, new(64, 42), new(12, 4), 2);
        return Min(Sub(Min(body, flare), Box(p, new(64, 42), new(40, 6), 1)), tie);
    }

    static float Gear(Vector2 p)
    {
        float d = Circle(p, C, 40);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var axis = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var local = new Vector2(Vector2.Dot(p - C, axis), Vector2.Dot(p - C, new Vector2(-axis.Y, axis.X)));
            d = Min(d, Box(local, new(46, 0), new(12, 9), 2));
        }
        return Sub(d, Circle(p, C, 16));
    }

    static float Star(Vector2 p)
    {
        // five kites from the centre to each point, over a disc that fills the centre they share
        float d = Circle(p, new(64, 68), 12);
        for (int i = 0; i < 5; i++)
        {
            // each kite reaches 2 degrees past the next one's edge, so no seam shows where they meet
            float a = (-90 + i * 72) * MathF.PI / 180, w = 38 * MathF.PI / 180;
            Vector2 At(float angle, float r) => new Vector2(64, 68) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            d = Min(d, Convex(p, [new(64, 68), At(a - w, 24), At(a, 58), At(a + w, 24)]));
        }
        return d;
    }

    static float Flame(Vector2 p)
    {
        // a teardrop with a smaller one cut out low inside it
        float outer = Min(Circle(p, new(64, 84), 36), Convex(p, [new(64, 8), new(98, 76), new(30, 76)]));
        float inner = Min(Circle(p, new(64, 96), 15), Convex(p, [new(64, 56), new(78, 92), new(50, 92)]));
        return Sub(outer, inner);
    }

    static float Speaker(Vector2 p) => Min(Box(p, new(32, 64), new(12, 15), 2),
        Convex(p, [new(40, 49), new(68, 26), new(68, 102), new(40, 79)]));

    static float Phone(Vector2 p) => Sub(Box(p, C, new(22, 40), 7), Box(p, new(64, 60), new(15, 28), 2));

    static float Hand(Vector2 p)
    {
        float palm = Box(p, new(70, 90), new(28, 28), 12);
        float index = Segment(p, new(52, 22), new(52, 76), 10);
        float fingers = Min(Min(Segment(p, new(71, 58), new(71, 76), 9), Segment(p, new(87, 62), new(87, 80), 9)), Segment(p, new(40, 96), new(28, 76), 9));
        return Min(palm, Min(index, fingers));
    }

    // ---- distance functions (pixels; negative inside)

    static float Min(float a, float b) => MathF.Min(a, b);
    static float Sub(float a, float b) => MathF.Max(a, -b);
    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;

    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    /// <summary>A ring's arc opening to the right, within ±halfAngle degrees of +x.</summary>
    static float Arc(Vector2 p, Vector2 c, float r, float width, float halfAngle)
    {
        var d = p - c;
        float angle = MathF.Abs(MathF.Atan2(d.Y, d.X)) * 180f / MathF.PI;
        float ring = Ring(p, c, r, width);
        if (angle <= halfAngle) return ring;
        // beyond the arc's ends: distance to the nearer end cap
        float a = halfAngle * MathF.PI / 180f;
        var end1 = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var end2 = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * r;
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - width / 2;
    }

    /// <summary>A convex polygon given clockwise on screen (y down).</summary>
    static float Convex(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float d = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }
        return d;
    }
}

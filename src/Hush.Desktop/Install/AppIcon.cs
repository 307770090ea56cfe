using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// The application icon, drawn in code like the rest of the art: a night-blue rounded square with
/// an enemy's yellow vision fan opening from the top and the player, a green dot, just outside
/// it. Paint is plain arithmetic (signed distances with smoothed edges, RGBA bytes, rows top
/// down), so it needs no window; the window and the desktop entry use the same pixels.
/// </summary>
internal static class AppIcon
{
    public const int Size = 256;

    // Colours as RGB; the fan is translucent over the ground.
    static readonly (float R, float G, float B) Ground = (0.10f, 0.13f, 0.22f), Fan = (0.98f, 0.80f, 0.25f),
        Eye = (0.85f, 0.30f, 0.25f), Player = (0.35f, 0.80f, 0.45f);

    /// <summary>Size × size RGBA pixels, rows from the top.</summary>
    public static byte[] Paint(int size = Size)
    {
        var pixels = new byte[size * size * 4];
        float s = size, corner = s * 0.18f, aa = MathF.Max(1f, s / 128f);
        var eye = new Vector2(0.5f, 0.2f) * s;
        var player = new Vector2(0.82f, 0.5f) * s;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float square = Cover(RoundedSquare(p, s, corner), aa);
                var c = Ground;
                // the fan: 70 degrees wide, downwards from the eye, fading with distance
                var d = p - eye;
                float angle = MathF.Abs(MathF.Atan2(d.X, d.Y)) * 180f / MathF.PI;
                float along = d.Length() / (s * 0.62f);
                float fan = Cover(angle - 35f, 1.5f) * Cover(along - 1f, aa / (s * 0.62f)) * (0.85f - 0.45f * MathF.Min(along, 1f));
                c = Mix(c, Fan, fan);
                c = Mix(c, Eye, Cover(Vector2.Distance(p, eye) - s * 0.07f, aa));
                c = Mix(c, Player, Cover(Vector2.Distance(p, player) - s * 0.085f, aa));
                int i = (y * size + x) * 4;
                pixels[i] = Byte(c.R);
                pixels[i + 1] = Byte(c.G);
                pixels[i + 2] = Byte(c.B);
                pixels[i + 3] = Byte(square);
            }
        return pixels;
    }

    // Signed distance to a centred square with rounded corners (negative inside).
    static float RoundedSquare(Vector2 p, float s, float r)
    {
        var q = Vector2.Abs(p - new Vector2(s / 2)) - new Vector2(s / 2 - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // How much of a pixel lies inside an edge at signed distance d, smoothed over width w.
    static float Cover(float d, float w) => Math.Clamp(0.5f - d / w, 0f, 1f);

    static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Sets the icon of the open window (the task bar and the title bar show it where the window system does).</summary>
    public static void SetOnWindow() => WithImage(Paint(64), image => SetWindowIcon(image));

    /// <summary>Saves the icon as a PNG; false when it could not be written.</summary>
    public static bool Save(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);  // raylib would announce the file in two INFO lines
        return WithImage(Paint(), image => ExportImage(image, path));
    }

    static unsafe T WithImage<T>(byte[] rgba, Func<Image, T> use)
    {
        int size = (int)MathF.Sqrt(rgba.Length / 4);
        var data = (byte*)NativeMemory.Alloc((nuint)rgba.Length);
        try
        {
            rgba.CopyTo(new Span<byte>(data, rgba.Length));
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return use(image);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    static unsafe void WithImage(byte[] rgba, Action<Image> use) => WithImage(rgba, image => { use(image); return 0; });
}

using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop.UI;

/// <summary>
/// GPU textures of the built-in sprites (white on clear, tinted when drawn) and a plain white one
/// for rectangles. Needs an open window; dispose before the window closes.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    readonly Texture2D[] _byName;

    public SpriteTextures()
    {
        var masks = SpriteArt.PaintAll();
        _byName = new Texture2D[masks.Length];
        White = Upload(null);
        for (int i = 0; i < masks.Length; i++) _byName[i] = masks[i] is { } alpha ? Upload(alpha) : White;
    }

    /// <summary>A 4 × 4 white texture for plain rectangles and filled silhouettes.</summary>
    public Texture2D White { get; }

    public Texture2D For(UISprite sprite) => (uint)sprite < (uint)_byName.Length ? _byName[(int)sprite] : White;

    /// <param name="alpha">A sprite's mask with its mipmaps (icons are drawn much smaller than they are painted), or null for plain white.</param>
    static Texture2D Upload(byte[]? alpha)
    {
        int size = alpha == null ? 4 : SpriteArt.Size;
        int levels = alpha == null ? 1 : SpriteArt.MipLevels(size);
        int count = alpha?.Length ?? size * size;
        var pixels = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            pixels[4 * i] = pixels[4 * i + 1] = pixels[4 * i + 2] = 255;
            pixels[4 * i + 3] = alpha == null ? (byte)255 : alpha[i];
        }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = LoadTextureFromImage(image);
        NativeMemory.Free(pixels);
        if (alpha != null) SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        var done = new HashSet<uint>();
        foreach (var t in _byName) if (done.Add(t.Id)) UnloadTexture(t);
        if (done.Add(White.Id)) UnloadTexture(White);
    }
}

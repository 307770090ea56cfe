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
        var sprites = Enum.GetValues<UISprite>();
        _byName = new Texture2D[sprites.Length];
        White = Upload(null);
        for (int i = 0; i < sprites.Length; i++)
        {
            var alpha = SpriteArt.Paint(sprites[i].ToString());
            _byName[i] = alpha == null ? White : Upload(alpha);
        }
    }

    /// <summary>A 4 × 4 white texture for plain rectangles and filled silhouettes.</summary>
    public Texture2D White { get; }

    public Texture2D For(UISprite sprite) => (uint)sprite < (uint)_byName.Length ? _byName[(int)sprite] : White;

    static Texture2D Upload(byte[]? alpha)
    {
        int size = alpha == null ? 4 : SpriteArt.Size;
        var pixels = (byte*)NativeMemory.Alloc((nuint)(size * size * 4));
        for (int i = 0; i < size * size; i++)
        {
            pixels[4 * i] = pixels[4 * i + 1] = pixels[4 * i + 2] = 255;
            pixels[4 * i + 3] = alpha == null ? (byte)255 : alpha[i];
        }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = LoadTextureFromImage(image);
        NativeMemory.Free(pixels);
        if (alpha != null)
        {
            GenTextureMipmaps(ref tex);  // icons are drawn much smaller than they are painted
            SetTextureFilter(tex, TextureFilter.Trilinear);
        }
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

using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop.UI;

/// <summary>
/// The UI font: a TTF found on the system (fc-match, then well-known paths), loaded once per
/// pixel size for crisp text, with Latin-1 glyphs; raylib's built-in font when none is found.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", @"C:\Windows\Fonts\arial.ttf",
    ];

    readonly Dictionary<int, Font> _bySize = new();
    readonly int[] _codepoints;

    public FontCache(Action<string> log)
    {
        Path = Find();
        log(Path == null ? "ui: no TTF font found; using raylib's built-in font" : $"ui: font {Path}");
        _codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) _codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) _codepoints[95 + i] = 160 + i;
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? Path { get; }

    static string? Find()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} DejaVuSans:style=Book")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { }
        foreach (var path in KnownPaths) if (File.Exists(path)) return path;
        return null;
    }

    /// <summary>The font for a pixel size (rounded to whole pixels); the built-in font without a TTF.</summary>
    public Font Get(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (Path == null) return GetFontDefault();
        if (_bySize.TryGetValue(size, out var font)) return font;
        font = LoadFontEx(Path, size, _codepoints, _codepoints.Length);
        if (!IsFontValid(font)) font = GetFontDefault();
        else SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[size] = font;
        return font;
    }

    public void Dispose()
    {
        uint builtIn = GetFontDefault().Texture.Id;
        foreach (var f in _bySize.Values) if (f.Texture.Id != builtIn) UnloadFont(f);
        _bySize.Clear();
    }
}

/*
 * Holds a colour as four floats and converts it to and from hex text. Parse wraps TryParse and
 * throws where that returns false, and ToHex writes the same notation back, rounded to 8 bits a
 * channel. The constructor and operators do not clamp; Lerp clamps only its t, and ToHex clamps
 * each channel.
 */
using System.Globalization;

namespace Hush.Engine;

/// <summary>A linear RGBA colour with components in [0, 1]; authored as "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0),
        Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 0.92f, 0.016f), Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static bool TryParse(string text, out Color color)
    {
        color = default;
        // The pattern also rejects null.
        if (text is not { Length: 7 or 9 } || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha, so #ff8000 becomes 0xFF8000FF and both lengths unpack
        // alike.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour (expected #rrggbb or #rrggbbaa)");

    public string ToHex()
    {
        static int Byte(float f) => (int)MathF.Round(MathX.Clamp01(f) * 255f);
        string rgb = $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}";
        // Alpha is left out when opaque, which TryParse reads back as 1.
        return A >= 1f ? rgb : rgb + $"{Byte(A):x2}";
    }
}

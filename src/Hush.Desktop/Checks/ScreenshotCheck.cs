namespace Hush.Desktop;

/// <summary>The smoke test's verdict on a picture: a frame of one colour means nothing was drawn.</summary>
internal static class ScreenshotCheck
{
    /// <summary>True when every pixel equals the first (or there are none). Pixels are packed RGBA.</summary>
    public static bool IsSingleColour(ReadOnlySpan<uint> pixels) =>
        pixels.IsEmpty || pixels.IndexOfAnyExcept(pixels[0]) < 0;

    /// <summary>"#rrggbb" of a packed little-endian RGBA pixel.</summary>
    public static string Hex(uint rgba) => $"#{rgba & 0xff:x2}{(rgba >> 8) & 0xff:x2}{(rgba >> 16) & 0xff:x2}";
}

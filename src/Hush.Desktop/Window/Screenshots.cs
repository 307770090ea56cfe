using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>Reads the finished frame back (before EndDrawing, while the back buffer holds it) and writes it as a PNG.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame drawn so far; returns a one-line problem (also a picture of one colour, if asked), or null.</summary>
    public static unsafe string? SaveFrame(string file, bool refuseBlank = false)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file}: cannot create the folder ({e.Message})";
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();  // batched 2D draws are not in the buffer until flushed
        var shot = LoadImageFromScreen();
        try
        {
            if (!ExportImage(shot, file)) return $"{file}: could not write the screenshot";
            if (!refuseBlank) return null;
            if (shot.Width <= 0 || shot.Height <= 0) return $"{file}: the screen read back empty";
            var colours = LoadImageColors(shot);
            try
            {
                var pixels = new ReadOnlySpan<uint>(colours, shot.Width * shot.Height);
                return ScreenshotCheck.IsSingleColour(pixels)
                    ? $"{file}: a single colour ({ScreenshotCheck.Hex(pixels[0])}), nothing was drawn"
                    : null;
            }
            finally
            {
                UnloadImageColors(colours);
            }
        }
        finally
        {
            UnloadImage(shot);
        }
    }
}

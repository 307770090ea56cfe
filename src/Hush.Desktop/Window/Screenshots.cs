using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>Reads the finished frame back (before EndDrawing, while the back buffer holds it) and writes it as a PNG.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame drawn so far; returns a one-line problem (also a picture of one colour, if asked), or null.</summary>
    /// <summary>stayInside: the folder (the data folder) the file may not be led out of by a link.</summary>
    public static unsafe string? SaveFrame(string file, bool refuseBlank = false, string? stayInside = null)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();  // batched 2D draws are not in the buffer until flushed
        var shot = LoadImageFromScreen();
        try
        {
            if (ScreenshotFile.Write(shot, file, stayInside) is string problem) return problem;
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

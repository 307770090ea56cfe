namespace Hush.Desktop;

/// <summary>
/// Keeps the screenshots folder bounded: only the newest F12 screenshots (hush-DATE-TIME.png,
/// whose names sort by time) stay; the test pictures (smoke-test.png, the UI screens), which
/// are rewritten in place, are left alone.
/// </summary>
internal static class ScreenshotLimit
{
    public const int Keep = 50;
    const string Pattern = "hush-*.png";

    /// <summary>Deletes the oldest F12 screenshots beyond `keep`; returns a one-line problem, or null.
    /// A linked folder is left alone: its files are not the game's to delete.</summary>
    public static string? Prune(string folder, int keep = Keep)
    {
        try
        {
            if (!Directory.Exists(folder) || SafeFile.LinkAt(folder) != null) return null;
            var shots = Directory.GetFiles(folder, Pattern);
            if (shots.Length <= keep) return null;
            Array.Sort(shots, StringComparer.Ordinal);
            for (int i = 0; i < shots.Length - keep; i++) File.Delete(shots[i]);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{folder}: cannot remove old screenshots ({e.Message})";
        }
    }
}

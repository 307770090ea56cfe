namespace Hush.Desktop;

/// <summary>Finds and creates the user data folder before anything tries to write into it.</summary>
internal static class DataFolder
{
    /// <summary>
    /// The absolute folder for the given --data-dir (or the platform default when null), created if
    /// missing. On failure returns null and a one-line reason naming the option or the folder.
    /// </summary>
    public static string? Prepare(string? given, out string? error)
    {
        string path;
        try
        {
            path = given != null ? Path.GetFullPath(given) : AppState.DefaultUserDataPath();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--data-dir: '{given}' is not a usable path ({e.Message})";
            return null;
        }
        try
        {
            Directory.CreateDirectory(path);
            error = null;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = given != null
                ? $"--data-dir: cannot use '{path}' as the data folder ({e.Message})"
                : $"{path}: cannot create the data folder ({e.Message}); choose another with --data-dir";
            return null;
        }
    }
}

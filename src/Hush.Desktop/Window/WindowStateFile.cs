using System.Text.Json;

namespace Hush.Desktop;

/// <summary>Where the window was and how big, and whether it was full screen, as last left.</summary>
public sealed record WindowState(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>
/// "window.json" in the data folder: the window's size, position and full-screen state, so the
/// next start opens where the last one ended. A missing file means defaults; an unreadable or
/// out-of-range one gives one line naming the file and the reason, and defaults as well.
/// Written atomically (temporary file, then rename) so a crash never leaves half a file.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";
    /// <summary>Windows are placed within this many screen units of the origin; anything farther is a damaged file.</summary>
    const int MaxOffset = 100_000;

    sealed class Dto
    {
        public int? Width { get; set; }
        public int? Height { get; set; }
        public int? X { get; set; }
        public int? Y { get; set; }
        public bool? Fullscreen { get; set; }
    }

    /// <summary>The saved state, or null (no file, or a problem, told in problem).</summary>
    public static WindowState? Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot be read ({e.Message}); using the default window";
            return null;
        }
        Dto? dto;
        try
        {
            dto = JsonSerializer.Deserialize<Dto>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        }
        catch (JsonException e)
        {
            problem = $"{path}: not a window state ({FirstLine(e.Message)}); using the default window";
            return null;
        }
        string? reason = dto == null ? "empty" : Check(dto);
        if (reason != null)
        {
            problem = $"{path}: {reason}; using the default window";
            return null;
        }
        return new WindowState(dto!.Width!.Value, dto.Height!.Value, dto.X!.Value, dto.Y!.Value, dto.Fullscreen!.Value);
    }

    static string? Check(Dto d)
    {
        if (d.Width == null || d.Height == null || d.X == null || d.Y == null || d.Fullscreen == null)
            return "needs width, height, x, y and fullscreen";
        if (d.Width < DesktopOptions.MinWidth || d.Height < DesktopOptions.MinHeight
            || d.Width > DesktopOptions.MaxSide || d.Height > DesktopOptions.MaxSide)
            return $"size {d.Width}x{d.Height} is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}";
        if (Math.Abs(d.X.Value) > MaxOffset || Math.Abs(d.Y.Value) > MaxOffset) return $"position {d.X},{d.Y} is off any screen";
        return null;
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>Writes the state; returns a one-line problem, or null.</summary>
    public static string? Save(string path, WindowState state)
    {
        string json = JsonSerializer.Serialize(new Dto
        {
            Width = state.Width, Height = state.Height, X = state.X, Y = state.Y, Fullscreen = state.Fullscreen,
        }, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
        string temp = path + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new StreamWriter(f))
            {
                w.Write(json);
                w.Flush();
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot save the window state ({e.Message})";
        }
    }
}

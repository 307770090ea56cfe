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
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, SafeFile.MaxWindowStateBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot be read ({e.Message}); using the default window";
            return null;
        }
        var dto = new Dto();
        string? reason = Parse(bytes, dto) ?? Check(dto);
        if (reason != null)
        {
            problem = $"{path}: {reason}; using the default window";
            return null;
        }
        return new WindowState(dto.Width!.Value, dto.Height!.Value, dto.X!.Value, dto.Y!.Value, dto.Fullscreen!.Value);
    }

    /// <summary>Reads the five fields by hand, so a fault names the field and the value in plain words.</summary>
    static string? Parse(byte[] bytes, Dto dto)
    {
        if (bytes.Length == 0) return "empty";
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a window state (the top level is not an object)";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name = p.Name.ToLowerInvariant();
                if (name == "fullscreen")
                {
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"{p.Name}\" is {Shown(p.Value)}, not true or false";
                    dto.Fullscreen = p.Value.GetBoolean();
                    continue;
                }
                if (name is not ("width" or "height" or "x" or "y")) continue;
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"\"{p.Name}\" is {Shown(p.Value)}, not a whole number";
                switch (name)
                {
                    case "width": dto.Width = v; break;
                    case "height": dto.Height = v; break;
                    case "x": dto.X = v; break;
                    default: dto.Y = v; break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"not a window state (broken JSON at byte {e.BytePositionInLine ?? 0} of line {(e.LineNumber ?? 0) + 1})";
        }
    }

    static string Shown(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 24 ? raw : raw[..21] + "...";
    }

    static string? Check(Dto d)
    {
        if (d.Width == null || d.Height == null || d.X == null || d.Y == null || d.Fullscreen == null)
            return "needs width, height, x, y and fullscreen";
        if (d.Width < DesktopOptions.MinWidth || d.Height < DesktopOptions.MinHeight
            || d.Width > DesktopOptions.MaxSide || d.Height > DesktopOptions.MaxSide)
            return $"size {d.Width}x{d.Height} is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}";
        if (Math.Abs((long)d.X.Value) > MaxOffset || Math.Abs((long)d.Y.Value) > MaxOffset) return $"position {d.X},{d.Y} is off any screen";
        return null;
    }

    /// <summary>Writes the state; returns a one-line problem, or null.</summary>
    public static string? Save(string path, WindowState state)
    {
        string json = JsonSerializer.Serialize(new Dto
        {
            Width = state.Width, Height = state.Height, X = state.X, Y = state.Y, Fullscreen = state.Fullscreen,
        }, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
        try
        {
            SafeFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(json));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot save the window state ({e.Message})";
        }
    }
}

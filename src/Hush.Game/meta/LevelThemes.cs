using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// The theme each level template names (its root's LevelTheme), read from the level files without
/// building them, for the map's tile colours. Read once per Assets folder; a file that does not read
/// has no theme here (loading that level reports it).
/// </summary>
public static class LevelThemes
{
    static readonly ConcurrentDictionary<(string root, int template), string> Names = new();

    public static string NameOf(int template)
    {
        string root = World.Current.Assets.Root;
        return Names.GetOrAdd((root, template), static key => Read(key.root, key.template));
    }

    static string Read(string root, int template)
    {
        string file = Path.Combine(root, "Levels", string.Create(CultureInfo.InvariantCulture, $"Level_{template}.json"));
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (!doc.RootElement.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array) return "";
            foreach (var c in components.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.ValueEquals("LevelTheme")
                    && c.TryGetProperty("Theme", out var theme) && theme.ValueKind == JsonValueKind.String)
                    return theme.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return "";
    }
}

using System.Text.Json;

namespace Hush.Authoring.Generation;

/// <summary>The colours of one theme of Themes.json that generated geometry is painted in.</summary>
public sealed record ThemeColours(string Name, string Ground, string GroundAlt, string Wall, string WallTrim,
    string FloorDetail, string FloorStripe)
{
    /// <summary>Every theme of the asset root's Themes.json, in file order.</summary>
    public static IReadOnlyList<ThemeColours> Load(string assetRoot)
    {
        string path = Path.Combine(assetRoot, "Themes.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var found = new List<ThemeColours>();
        foreach (var t in doc.RootElement.GetProperty("Themes").EnumerateArray())
        {
            string Get(string key) => t.GetProperty(key).GetString() ?? throw new InvalidDataException($"{path}: theme without {key}");
            found.Add(new ThemeColours(Get("Name"), Get("Ground"), Get("GroundAlt"), Get("Wall"), Get("WallTrim"),
                Get("FloorDetail"), Get("FloorStripe")));
        }
        if (found.Count == 0) throw new InvalidDataException($"{path}: no themes");
        return found;
    }
}

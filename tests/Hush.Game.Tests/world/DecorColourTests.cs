using System.Text.Json;
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.WorldObjects;

/// <summary>
/// Paint on the ground (stripes, patches, stains, lamp pools, the themes' ground colours and the
/// flat markings of every level) never looks like a vision cone, in either cone palette.
/// </summary>
public sealed class DecorColourTests
{
    /// <summary>Least ΔE between ground paint and any cone colour: clearly another colour, not a shade of one.</summary>
    const float MinDistance = 22f;

    static readonly string Root = AssetDatabase.DefaultRoot;
    static readonly string[] FloorDecor = ["FloorStripe", "HazardStripe", "FloorPatch", "OilStain", "Manhole", "Cracks"];

    static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, path))).RootElement.Clone();

    static List<Color> ConeColours()
    {
        var colours = new List<Color>();
        var config = Json("Configuration.json");
        foreach (var preset in new[] { "EnemyVisionColors", "EnemyVisionColorsColorBlind" })
            foreach (var status in config.GetProperty(preset).EnumerateObject())
                foreach (var key in status.Value.GetProperty("colors").EnumerateArray())
                    colours.Add(Color.Parse(key[1].GetString()!));
        return colours;
    }

    /// <summary>Every ground paint colour with where it comes from.</summary>
    static List<(string Where, Color Colour)> GroundPaint()
    {
        var paint = new List<(string, Color)>();
        foreach (var theme in Json("Themes.json").GetProperty("Themes").EnumerateArray())
            foreach (var name in new[] { "Ground", "GroundAlt", "FloorDetail", "FloorStripe" })
                paint.Add(($"Themes.json {theme.GetProperty("Name").GetString()}.{name}", Color.Parse(theme.GetProperty(name).GetString()!)));
        foreach (var prop in FloorDecor)
            Walk(Json($"Prefabs/Props/{prop}.json"), $"Prefabs/Props/{prop}.json", paint, all: true);
        // the lamp's pools of light lie on the ground
        Walk(Json("Prefabs/Props/Lamp.json"), "Prefabs/Props/Lamp.json", paint, all: false, only: "Glow");
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "Levels"), "Level_*.json"))
            Walk(Json(file), Path.GetFileName(file), paint, all: false);
        return paint;
    }

    /// <summary>Renderer colours below `node`: all of them, or those of flat entities (at most 5 cm high) and the overrides of floor-decor templates.</summary>
    static void Walk(JsonElement node, string where, List<(string, Color)> paint, bool all, string? only = null)
    {
        string name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        bool flat = node.TryGetProperty("scale", out var s) && s.GetArrayLength() == 3 && s[1].GetSingle() <= 0.05f;
        bool named = only != null && name.StartsWith(only, StringComparison.Ordinal);
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                if (c.GetProperty("type").GetString() == "MeshRenderer" && c.TryGetProperty("Color", out var colour) && (all || flat || named))
                    paint.Add(($"{where} {name}", Color.Parse(colour.GetString()!)));
        if (node.TryGetProperty("template", out var t) && Array.Exists(FloorDecor, d => t.GetString() == $"Prefabs/Props/{d}")
            && node.TryGetProperty("set", out var set))
            foreach (var o in set.EnumerateObject())
                if (o.Name.EndsWith(":MeshRenderer.Color", StringComparison.Ordinal))
                    paint.Add(($"{where} {name} {o.Name}", Color.Parse(o.Value.GetString()!)));
        if (node.TryGetProperty("children", out var kids))
            foreach (var k in kids.EnumerateArray()) Walk(k, where, paint, all, only);
    }

    [Fact]
    public void No_ground_paint_is_near_a_cone_colour_of_either_palette()
    {
        var cones = ConeColours();
        var paint = GroundPaint();
        Assert.Contains(paint, p => p.Where.StartsWith("Prefabs/Props/Lamp.json", StringComparison.Ordinal));
        var near = new List<string>();
        foreach (var (where, colour) in paint)
            foreach (var cone in cones)
            {
                float d = ColourMetrics.DeltaE(colour, cone);
                if (d < MinDistance) near.Add($"{where} {colour.ToHex()} is {d:0.0} from the cone colour {cone.ToHex()}");
            }
        Assert.True(near.Count == 0, string.Join("\n", near.Distinct()));
    }

    [Fact]
    public void The_distance_tells_a_yellow_stripe_from_white_paint()
    {
        // the old yellow stripe against the calm cone, and the white paint that replaced it
        Assert.True(ColourMetrics.DeltaE(Color.Parse("#e8c33a"), Color.Parse("#ffe066")) < MinDistance);
        Assert.True(ColourMetrics.DeltaE(Color.Parse("#e4e4e4"), Color.Parse("#ffe066")) >= MinDistance);
    }
}

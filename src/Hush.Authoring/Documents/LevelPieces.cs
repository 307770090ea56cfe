/*
 * Builds level entities as JSON for the editor: single palette pieces, and the whole text of a new
 * level. Build fills the palette once, and each entry carries a Make function that turns a name
 * and a position into a new JsonObject, so the same piece can be placed repeatedly. Nearly all
 * entries refer to a prefab by template, while walls and floors spell out their own components.
 * New levels are put together from the same helpers and turned into text by LevelJsonWriter.
 * Barrels also pass through BarrelWick, which writes and reads the wick overrides on the entity.
 */
using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>One thing the palette places: its label, its group and how its entity is written.</summary>
public sealed record LevelPiece(string Label, string Group, string BaseName, Func<string, Vector3, JsonObject> Make)
{
    /// <summary>Whether the piece walks a patrol path (placed inside a path entity of its own).</summary>
    public bool Patrols { get; init; }
}

/// <summary>
/// Everything the shipped levels are made of, as palette entries: level geometry (walls, floors),
/// floor detail, props, the player's start, the finish and bunker, enemies, loot, weapon pick-ups,
/// barrels with their wick, alarm devices and security cameras.
/// </summary>
public static class LevelPieces
{
    public static readonly IReadOnlyList<string> Themes = ["Yard", "Warehouse", "NightBase"];

    /// <summary>
    /// Static fields initialise in textual order, so a static field that Build comes to read must
    /// be declared above this one.
    /// </summary>
    public static readonly IReadOnlyList<LevelPiece> All = Build();

    /// <summary>
    /// The templates and component types used here are all listed in LevelFileRules; a piece with
    /// an unlisted template would make LevelFileRules.Check reject a level that holds it.
    /// </summary>
    static List<LevelPiece> Build()
    {
        // Wall and Floor ignore the height they are given and use half their own: a 1.4 high wall
        // centred at 0.7 stands on y = 0, and a 0.2 thick floor centred at -0.1 has its top there.
        // The prefab pieces keep the given height.
        var list = new List<LevelPiece>
        {
            new("Wall", "Geometry", "Wall", (n, p) => Box(n, p with { Y = 0.7f }, new Vector3(4, 1.4f, 0.4f), "#b3a68f")),
            new("Floor", "Geometry", "Floor", (n, p) => Box(n, p with { Y = -0.1f }, new Vector3(6, 0.2f, 6), "#6f7f56")),
            new("Player start", "Level", "Player", (n, p) => Prefab("Player", n, p)),
            new("Finish", "Level", "Finish", (n, p) => Prefab("Prefabs/World/Finish", n, p)),
            new("Bunker", "Level", "Bunker", (n, p) => Prefab("Prefabs/World/Bunker", n, p)),
            new("Zombie", "Enemies", "Zombie", (n, p) => Prefab("Prefabs/Enemies/Zombie", n, p)) { Patrols = true },
            new("Screamer", "Enemies", "ScreamingZombie", (n, p) => Prefab("Prefabs/Enemies/ScreamingZombie", n, p)) { Patrols = true },
        };
        // Each pass has its own weapon variable, so every lambda keeps its own value. The three
        // soldiers share a base name and differ by label.
        foreach (var weapon in new[] { "Machete", "Axe", "BaseballBat" })
            list.Add(new($"Soldier ({weapon})", "Enemies", "Soldier", (n, p) => Set(Prefab("Prefabs/Enemies/Soldier", n, p), ":Soldier._weaponType", weapon)) { Patrols = true });
        foreach (var loot in new[] { "Briefcase", "GemCase", "GoldBars" })
            list.Add(new(loot, "Loot", loot, (n, p) => Prefab($"Prefabs/Loot/{loot}", n, p)));
        foreach (var weapon in new[] { "Axe", "Machete", "BaseballBat" })
            list.Add(new($"Pick-up ({weapon})", "Loot", weapon, (n, p) => Set(Prefab("Prefabs/Loot/WeaponPickup", n, p), ":WeaponLoot._weaponType", weapon)));
        list.Add(new("Barrel", "Devices", "Barrel", (n, p) => Barrel(n, p)));
        list.Add(new("Alarm device", "Devices", "AlarmDevice", (n, p) => Prefab("Prefabs/AlarmDevice", n, p)));
        list.Add(new("Security camera", "Devices", "SecurityCamera", (n, p) => Prefab("Prefabs/SecurityCamera", n, p)));
        // Paths are relative to Prefabs/, and the base name is what follows the last slash:
        // "Props/Crate" gives "Crate". "GravelPatch" has no slash, so LastIndexOf returns -1 and
        // the slice starts at 0, keeping it whole.
        foreach (var (label, path) in new[]
        {
            ("Crate", "Props/Crate"), ("Crate stack", "Props/CrateStack"), ("Container", "Props/Container"), ("Pallet", "Props/Pallet"),
            ("Fence", "Props/Fence"), ("Sandbags", "Props/Sandbags"), ("Car", "Props/Car"), ("Barrel stack", "Props/Barrels_Stack"),
            ("Lamp", "Props/Lamp"), ("Tree", "Props/Tree"), ("Bush", "World/Bush"), ("Gravel", "GravelPatch"),
        })
            list.Add(new(label, "Props", path[(path.LastIndexOf('/') + 1)..], (n, p) => Prefab($"Prefabs/{path}", n, p)));
        foreach (var (label, path) in new[]
        {
            ("Floor patch", "FloorPatch"), ("Floor stripe", "FloorStripe"), ("Hazard stripe", "HazardStripe"),
            ("Cracks", "Cracks"), ("Oil stain", "OilStain"), ("Manhole", "Manhole"),
        })
            list.Add(new(label, "Floor detail", path, (n, p) => Prefab($"Prefabs/Props/{path}", n, p)));
        return list;
    }

    /// <summary>
    /// Matches the exact label, case included, and returns the first hit, so a second piece with
    /// the same label could not be found.
    /// </summary>
    public static LevelPiece? Find(string label)
    {
        foreach (var p in All) if (p.Label == label) return p;
        return null;
    }

    internal static JsonArray Vec(Vector3 v) => [Num(v.X), Num(v.Y), Num(v.Z)];

    /// <summary>Numbers as the editor writes them: four decimals, so 0.1f is written 0.1.</summary>
    internal static JsonNode Num(float f)
    {
        // Widening 0.1f gives about 0.100000001; rounding the double, not the float, removes that
        // tail.
        double d = Math.Round((double)f, 4);
        // Whole numbers become integers, which also turns a negative zero into 0; the 1e9 bound
        // keeps the cast well inside long's range.
        return d == Math.Floor(d) && Math.Abs(d) < 1e9 ? JsonValue.Create((long)d) : JsonValue.Create(d);
    }

    static JsonObject Prefab(string template, string name, Vector3 p) =>
        new() { ["template"] = template, ["name"] = name, ["position"] = Vec(p) };

    static JsonObject Set(JsonObject node, string key, string value)
    {
        // Replaces any existing "set" object, so a second call on one node would drop the first
        // key. BarrelWick.Write merges instead.
        node["set"] = new JsonObject { [key] = value };
        return node;
    }

    static JsonObject Box(string name, Vector3 p, Vector3 scale, string color) => new()
    {
        ["name"] = name, ["static"] = true, ["position"] = Vec(p), ["scale"] = Vec(scale),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshRenderer", ["Primitive"] = "Box", ["Color"] = color },
            new JsonObject { ["type"] = "BoxCollider" }),
    };

    /// <summary>A barrel whose wick runs 2.7 m behind it, as the prefab's own does.</summary>
    static JsonObject Barrel(string name, Vector3 p)
    {
        var node = Prefab("Prefabs/Barrel", name, p);
        // These points are repeated as the fallback in BarrelWick.Read; change both together.
        BarrelWick.Write(node, [new(0, 0.03f, -0.36f), new(0.35f, 0.03f, -1.1f), new(-0.2f, 0.03f, -1.9f), new(0.3f, 0.03f, -2.7f)]);
        return node;
    }

    internal static string NewLevelJson(string name, string theme)
    {
        // The ground spans x ±5 and z ±9. Walls 0.4 thick centred at 5.2 and 9.2 have their inner
        // faces exactly on those edges, and the north and south walls are 10.8 long to close the
        // corners (5.2 + 0.2 = 5.4 each way).
        var root = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Level" },
                new JsonObject { ["type"] = "LevelTheme", ["Theme"] = theme },
                new JsonObject { ["type"] = "NavSurface" }),
            ["children"] = new JsonArray(
                Box("Ground", new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 18), "#6f7f56"),
                Box("Wall_N", new Vector3(0, 0.7f, 9.2f), new Vector3(10.8f, 1.4f, 0.4f), "#b3a68f"),
                Box("Wall_S", new Vector3(0, 0.7f, -9.2f), new Vector3(10.8f, 1.4f, 0.4f), "#b3a68f"),
                Box("Wall_E", new Vector3(5.2f, 0.7f, 0), new Vector3(0.4f, 1.4f, 18), "#b3a68f"),
                Box("Wall_W", new Vector3(-5.2f, 0.7f, 0), new Vector3(0.4f, 1.4f, 18), "#b3a68f"),
                Prefab("Prefabs/World/Bunker", "Bunker", new Vector3(0, 0, 8.2f)),
                Prefab("Prefabs/World/Finish", "Finish", new Vector3(0, 0, 7.2f)),
                Prefab("Player", "Player", new Vector3(0, 0, -7))),
        };
        return LevelJsonWriter.Write(root);
    }
}

/// <summary>A barrel's wick: the spline nodes in the barrel's space, and the lighting zone at its far end.</summary>
public static class BarrelWick
{
    /// <summary>
    /// Needs at least one node, because the last one places the collider. Other overrides already
    /// in "set" are kept.
    /// </summary>
    public static void Write(JsonObject barrel, IReadOnlyList<Vector3> nodes)
    {
        var set = barrel["set"] as JsonObject ?? new JsonObject();
        barrel["set"] = set;
        var list = new JsonArray();
        foreach (var n in nodes) list.Add(LevelPieces.Vec(n));
        var end = nodes[^1];
        // The zone follows the last node in x and z at a fixed height of 0.5: a wick ending at
        // (0.3, 0.03, -2.7) puts the centre at (0.3, 0.5, -2.7).
        set[":SphereCollider.Center"] = LevelPieces.Vec(new Vector3(end.X, 0.5f, end.Z));
        set["Wick:Spline.Nodes"] = list;
    }

    /// <summary>The wick's nodes as written, else the prefab's own.</summary>
    public static List<Vector3> Read(JsonObject barrel)
    {
        // A missing override, one that is not an array, or points that TryPoints refuses all lead
        // to the default wick below.
        if (barrel["set"] is JsonObject set && set["Wick:Spline.Nodes"] is JsonArray a && Geometry.TryPoints(a, out var pts)) return pts;
        return [new(0, 0.03f, -0.36f), new(0.35f, 0.03f, -1.1f), new(-0.2f, 0.03f, -1.9f), new(0.3f, 0.03f, -2.7f)];
    }
}

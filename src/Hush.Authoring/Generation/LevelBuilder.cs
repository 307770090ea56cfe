using System.Numerics;
using System.Text.Json.Nodes;

namespace Hush.Authoring.Generation;

/// <summary>
/// Writes a level template as the game loads it (the shape of Assets/Levels): named children in
/// the order they are added, numbers rounded to centimetres so one seed always gives the same text.
/// It also counts what it placed, for the generator's report and the level's title.
/// </summary>
public sealed class LevelBuilder
{
    readonly JsonArray _children = new();
    readonly JsonArray _patrols = new();
    readonly JsonArray _loot = new();
    readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);

    public LevelBuilder(ThemeColours theme) => Theme = theme;

    public ThemeColours Theme { get; }
    public int Enemies { get; private set; }
    public int Soldiers { get; private set; }
    public int Screamers { get; private set; }
    public int LootItems { get; private set; }
    public int Alarms { get; private set; }
    public int Barrels { get; private set; }

    /// <summary>A solid block (walls, racks, compound sides) that the navigation grid is baked from.</summary>
    public void Block(string name, Vector3 centre, Vector3 size, string colour)
    {
        _children.Add(new JsonObject
        {
            ["name"] = Unique(name),
            ["static"] = true,
            ["position"] = Vec(centre),
            ["scale"] = Vec(size),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "MeshRenderer", ["Primitive"] = "Box", ["Color"] = colour },
                new JsonObject { ["type"] = "BoxCollider" }),
        });
    }

    /// <summary>A flat coloured patch on the floor (lanes, stains): looks only, no collider.</summary>
    public void Decal(string name, Vector3 centre, Vector2 size, float yaw, string colour)
    {
        var node = new JsonObject
        {
            ["name"] = Unique(name),
            ["position"] = Vec(centre with { Y = 0.006f }),
            ["scale"] = Vec(new Vector3(size.X, 0.01f, size.Y)),
        };
        if (yaw != 0) node["rotation"] = Vec(new Vector3(0, yaw, 0));
        node["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "MeshRenderer", ["Primitive"] = "Box", ["Color"] = colour,
            ["Material"] = new JsonObject { ["CastShadow"] = false },
        });
        _children.Add(node);
    }

    /// <summary>An instance of a prefab at a place and a heading, with optional field overrides.</summary>
    public void Prefab(string template, string name, Vector3 position, float yaw = 0, JsonObject? set = null)
        => _children.Add(PrefabNode(template, name, position, yaw, set));

    public void Bush(Vector3 position) => Prefab("Prefabs/World/Bush", "Bush", position);

    public void Loot(string kind, Vector3 position, float yaw)
    {
        _loot.Add(PrefabNode("Prefabs/Loot/" + kind, kind, position, yaw, null));
        LootItems++;
    }

    public void WeaponPickup(string weapon, Vector3 position)
    {
        _loot.Add(PrefabNode("Prefabs/Loot/WeaponPickup", weapon, position, 0,
            new JsonObject { [":WeaponLoot._weaponType"] = weapon }));
        LootItems++;
    }

    public void Alarm(Vector3 position)
    {
        Prefab("Prefabs/AlarmDevice", "AlarmDevice", position);
        Alarms++;
    }

    /// <summary>A barrel whose wick runs from it along `wick` (local points, ending at the lighting zone).</summary>
    public void Barrel(Vector3 position, IReadOnlyList<Vector3> wick)
    {
        var nodes = new JsonArray();
        foreach (var p in wick) nodes.Add(Vec(p with { Y = 0.03f }));
        var end = wick[^1];
        Prefab("Prefabs/Barrel", "Barrel", position, 0, new JsonObject
        {
            [":SphereCollider.Center"] = Vec(new Vector3(end.X, 0.5f, end.Z)),
            ["Wick:Spline.Nodes"] = nodes,
        });
        Barrels++;
    }

    /// <summary>A patrol beat (a vertex path) walked by the enemies put on it, each at a point of the beat.</summary>
    public void Patrol(IReadOnlyList<Vector3> beat, params (EnemyKind kind, int atPoint)[] walkers)
    {
        var points = new JsonArray();
        foreach (var p in beat) points.Add(Vec(p));
        var enemies = new JsonArray();
        foreach (var (kind, at) in walkers)
        {
            JsonObject? set = kind.Weapon is { } weapon ? new JsonObject { [":Soldier._weaponType"] = weapon } : null;
            enemies.Add(PrefabNode("Prefabs/Enemies/" + kind.Template, kind.Template, beat[at], 0, set));
            Enemies++;
            if (kind.Template == "Soldier") Soldiers++;
            if (kind.Template == "ScreamingZombie") Screamers++;
        }
        _patrols.Add(new JsonObject
        {
            ["name"] = Unique("Patrol"),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "VertexPath", ["Points"] = points }),
            ["children"] = enemies,
        });
    }

    /// <summary>The finished template: root components, then the geometry, the beats and the loot in two groups.</summary>
    public JsonObject Build(string name, string theme, string title)
    {
        var children = new JsonArray();
        foreach (var child in _children) children.Add(child!.DeepClone());
        children.Add(new JsonObject { ["name"] = "Paths", ["children"] = _patrols.DeepClone() });
        children.Add(new JsonObject { ["name"] = "Loot", ["children"] = _loot.DeepClone() });
        return new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Level" },
                new JsonObject { ["type"] = "LevelTheme", ["Theme"] = theme },
                new JsonObject { ["type"] = "LevelTitle", ["Title"] = title },
                new JsonObject { ["type"] = "NavSurface" }),
            ["children"] = children,
        };
    }

    JsonObject PrefabNode(string template, string name, Vector3 position, float yaw, JsonObject? set)
    {
        var node = new JsonObject { ["template"] = template, ["name"] = Unique(name), ["position"] = Vec(position) };
        if (yaw != 0) node["rotation"] = Vec(new Vector3(0, yaw, 0));
        if (set != null) node["set"] = set;
        return node;
    }

    string Unique(string name)
    {
        _names.TryGetValue(name, out int n);
        _names[name] = n + 1;
        return $"{name}_{n}";
    }

    static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    // centimetres; adding 0.0 turns a negative zero into zero so "-0" never appears
    static JsonNode Num(float v) => JsonValue.Create(Math.Round(v, 2) + 0.0)!;
}

/// <summary>An enemy to post: its prefab under Prefabs/Enemies and, for a soldier, the weapon it carries.</summary>
public readonly record struct EnemyKind(string Template, string? Weapon = null)
{
    public static readonly EnemyKind Zombie = new("Zombie");
    public static readonly EnemyKind Screamer = new("ScreamingZombie");
    public static EnemyKind Soldier(string weapon) => new("Soldier", weapon);
}

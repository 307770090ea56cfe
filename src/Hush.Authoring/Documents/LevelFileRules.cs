using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// What a level file from outside the game may hold, checked before the engine compiles it (which
/// then checks it as it checks a shipped template: keys, types, fields, values, references, and
/// asset paths that never leave the Assets folder). The file is data only: its components are the
/// level pieces the shipped levels use, its nested templates the game's own level prefabs, and it
/// has no signal calls, so loading or playing it runs no code of its choosing and writes nothing.
/// Sizes are bounded far past any real level so a hostile file cannot exhaust memory or the stack.
/// </summary>
public static class LevelFileRules
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxDepth = 48;
    public const int MaxEntities = 4000;
    public const int MaxArrayItems = 512;
    public const int MaxStringLength = 256;

    /// <summary>The component types a level file may name itself: those of the shipped levels.</summary>
    public static readonly IReadOnlySet<string> Components = new HashSet<string>(StringComparer.Ordinal)
    {
        "Level", "LevelTheme", "NavSurface", "MeshRenderer", "BoxCollider", "VertexPath",
    };

    /// <summary>The templates a level file may place: the pieces of the shipped levels.</summary>
    public static readonly IReadOnlySet<string> Templates = new HashSet<string>(StringComparer.Ordinal)
    {
        "Player", "Prefabs/AlarmDevice", "Prefabs/Barrel", "Prefabs/GravelPatch", "Prefabs/SecurityCamera",
        "Prefabs/Enemies/Zombie", "Prefabs/Enemies/ScreamingZombie", "Prefabs/Enemies/Soldier",
        "Prefabs/Loot/Briefcase", "Prefabs/Loot/GemCase", "Prefabs/Loot/GoldBars", "Prefabs/Loot/WeaponPickup",
        "Prefabs/Props/Barrels_Stack", "Prefabs/Props/Car", "Prefabs/Props/Container", "Prefabs/Props/Cracks",
        "Prefabs/Props/Crate", "Prefabs/Props/CrateStack", "Prefabs/Props/Fence", "Prefabs/Props/FloorPatch",
        "Prefabs/Props/FloorStripe", "Prefabs/Props/HazardStripe", "Prefabs/Props/Lamp", "Prefabs/Props/Manhole",
        "Prefabs/Props/OilStain", "Prefabs/Props/Pallet", "Prefabs/Props/Sandbags", "Prefabs/Props/Tree",
        "Prefabs/World/Bunker", "Prefabs/World/Bush", "Prefabs/World/Finish",
    };

    internal static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth };

    /// <summary>Throws an AssetException ("file: json path: reason") at the first thing a level file may not hold.</summary>
    public static void Check(JsonObject root, string file)
    {
        int entities = 0;
        Entity(root, "", file, ref entities);
    }

    static void Entity(JsonObject node, string path, string file, ref int entities)
    {
        if (++entities > MaxEntities) throw AssetException.At(file, path, $"the level has more than {MaxEntities} entities");
        Values(node, path, file);
        if (node["template"] is JsonNode t)
        {
            string? name = t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : null;
            if (name == null || !Templates.Contains(name))
                throw AssetException.At(file, Join(path, "template"), $"{Short(t.ToJsonString())} is not a level piece (a level places the game's prefabs only)");
        }
        if (node["components"] is JsonArray components)
            for (int i = 0; i < components.Count; i++)
            {
                string at = $"{Join(path, "components")}[{i}]";
                string? type = components[i] is JsonObject c && c["type"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
                if (type == null) continue;  // the compiler names a missing type
                if (!Components.Contains(type))
                    throw AssetException.At(file, at, $"a level file may not add a {Short(type)} component (only {string.Join(", ", Components)})");
            }
        if (node["children"] is JsonArray children)
            for (int i = 0; i < children.Count; i++)
                if (children[i] is JsonObject child) Entity(child, $"{Join(path, "children")}[{i}]", file, ref entities);
    }

    /// <summary>Array lengths, string lengths and signal calls, in the entity's own keys (children are walked as entities).</summary>
    static void Values(JsonNode? node, string path, string file, bool isEntity = true)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    if (isEntity && key == "children") continue;
                    if (key == "call") throw AssetException.At(file, Join(path, key), "a level file may not call methods");
                    if (key.Length > MaxStringLength) throw AssetException.At(file, path, $"a key is longer than {MaxStringLength} characters");
                    Values(value, Join(path, key), file, isEntity: false);
                }
                break;
            case JsonArray arr:
                if (arr.Count > MaxArrayItems) throw AssetException.At(file, path, $"a list of {arr.Count} items (at most {MaxArrayItems})");
                for (int i = 0; i < arr.Count; i++) Values(arr[i], $"{path}[{i}]", file, isEntity: false);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                if (v.GetValue<string>().Length > MaxStringLength) throw AssetException.At(file, path, $"a text longer than {MaxStringLength} characters");
                break;
        }
    }

    static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    static string Short(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "…");
}

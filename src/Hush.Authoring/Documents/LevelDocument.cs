using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// A level template (the format of Assets/Levels) as an editable JSON tree. Load refuses a file the
/// game would refuse, or that a level file may not hold (LevelFileRules), with one line naming the
/// file and the place; Save writes it atomically, the same bytes for the same tree. Objects are
/// named by their path of names from the root ("Paths/Patrol_A/Zombie_0"), as template references are.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The asset path a document is compiled under; its nested templates are the shipped ones.</summary>
    const string CompiledPath = "UserLevels/Level";

    LevelDocument(JsonObject root, string shownAs)
    {
        Root = root;
        ShownAs = shownAs;
    }

    public JsonObject Root { get; }
    /// <summary>How the document is named in error lines: its file, as given.</summary>
    public string ShownAs { get; private set; }

    public string Name
    {
        get => Root["name"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        set => Root["name"] = value;
    }

    /// <summary>The shipped asset folder the documents compile against.</summary>
    public static AssetDatabase ShippedAssets => AssetDatabase.ForRoot(AssetDatabase.DefaultRoot);

    /// <summary>Reads and checks a level file. Throws AssetException (one line) when it cannot be used.</summary>
    public static LevelDocument Load(string file, AssetDatabase? assets = null)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) throw AssetException.At(file, "", "there is no such file");
            if (info.Length > LevelFileRules.MaxBytes)
                throw AssetException.At(file, "", $"the file is {info.Length / 1024} KiB; a level file is at most {LevelFileRules.MaxBytes / 1024 / 1024} MiB");
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw AssetException.At(file, "", $"cannot be read ({e.Message})");
        }
        return Parse(text, file, assets);
    }

    /// <summary>A document from JSON text, checked as Load checks a file; `shownAs` names it in error lines.</summary>
    public static LevelDocument Parse(string json, string shownAs, AssetDatabase? assets = null)
    {
        if (Encoding.UTF8.GetByteCount(json) > LevelFileRules.MaxBytes)
            throw AssetException.At(shownAs, "", $"the text is larger than {LevelFileRules.MaxBytes / 1024 / 1024} MiB");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: LevelFileRules.Json);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            string reason = e.Message.Contains("maximum configured depth", StringComparison.Ordinal)
                ? $"values nest deeper than {LevelFileRules.MaxDepth} levels"
                : AssetException.JsonReason(e);
            throw AssetException.At(shownAs, "", $"invalid JSON at line {line}: {reason}", e);
        }
        if (node is not JsonObject root) throw AssetException.At(shownAs, "", "a level is a JSON object");
        var doc = new LevelDocument(root, shownAs);
        LevelFileRules.Check(root, shownAs);
        doc.Compile(assets);
        return doc;
    }

    /// <summary>An empty level: a ground, four walls, the player's start, the finish and bunker.</summary>
    public static LevelDocument New(string name, string theme = "Yard") =>
        Parse(LevelPieces.NewLevelJson(name, theme), name);

    /// <summary>The engine's compiled template of the tree as it stands (every check of a shipped template).</summary>
    public Template Compile(AssetDatabase? assets = null) =>
        (assets ?? ShippedAssets).CompileTemplate(CompiledPath, ShownAs, ToJson());

    public string ToJson() => LevelJsonWriter.Write(Root);

    public byte[] ToBytes() => Encoding.UTF8.GetBytes(ToJson());

    /// <summary>Writes the level atomically; from then on errors name this file.</summary>
    public void Save(string file)
    {
        AtomicFile.Write(file, ToBytes());
        ShownAs = file;
    }

    public LevelDocument Clone() => new((JsonObject)Root.DeepClone(), ShownAs);

    /// <summary>The level's theme (its LevelTheme component), "" without one.</summary>
    public string Theme
    {
        get => Component(Root, "LevelTheme")?["Theme"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        set
        {
            var c = Component(Root, "LevelTheme");
            if (c == null)
            {
                c = new JsonObject { ["type"] = "LevelTheme" };
                Components(Root).Add(c);
            }
            c["Theme"] = value;
        }
    }

    /// <summary>Every entity below the root, depth first in file order, with its path of names.</summary>
    public IEnumerable<(JsonObject node, string path)> Entities()
    {
        var stack = new Stack<(JsonObject, string)>();
        Push(stack, Root, "");
        while (stack.Count > 0)
        {
            var (node, path) = stack.Pop();
            yield return (node, path);
            Push(stack, node, path);
        }
    }

    static void Push(Stack<(JsonObject, string)> stack, JsonObject parent, string path)
    {
        if (parent["children"] is not JsonArray children) return;
        for (int i = children.Count - 1; i >= 0; i--)
            if (children[i] is JsonObject child) stack.Push((child, path.Length == 0 ? NameOf(child) : $"{path}/{NameOf(child)}"));
    }

    /// <summary>The entity at a path of names, or null.</summary>
    public JsonObject? Find(string path)
    {
        if (path.Length == 0) return Root;
        var node = Root;
        foreach (var name in path.Split('/'))
        {
            JsonObject? next = null;
            if (node["children"] is JsonArray children)
                foreach (var c in children)
                    if (c is JsonObject o && NameOf(o) == name) { next = o; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The path of the entity a JSON path of the file ("children[4].components[1]") lies in.</summary>
    public string? PathAt(string jsonPath)
    {
        var node = Root;
        string path = "";
        foreach (var step in jsonPath.Split('.'))
        {
            if (!step.StartsWith("children[", StringComparison.Ordinal) || !step.EndsWith(']')) break;
            if (!int.TryParse(step.AsSpan(9, step.Length - 10), out int i) || node["children"] is not JsonArray ch || i < 0 || i >= ch.Count || ch[i] is not JsonObject child) break;
            node = child;
            path = path.Length == 0 ? NameOf(child) : $"{path}/{NameOf(child)}";
        }
        return path.Length == 0 ? null : path;
    }

    /// <summary>The parent entity of the one at a path (the root for a top-level one).</summary>
    public JsonObject? ParentOf(string path)
    {
        int cut = path.LastIndexOf('/');
        return cut < 0 ? Root : Find(path[..cut]);
    }

    public static string NameOf(JsonObject node) =>
        node["name"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    internal static JsonArray Components(JsonObject node)
    {
        if (node["components"] is JsonArray a) return a;
        var created = new JsonArray();
        node["components"] = created;
        return created;
    }

    internal static JsonArray Children(JsonObject node)
    {
        if (node["children"] is JsonArray a) return a;
        var created = new JsonArray();
        node["children"] = created;
        return created;
    }

    public static JsonObject? Component(JsonObject node, string type)
    {
        if (node["components"] is not JsonArray a) return null;
        foreach (var c in a)
            if (c is JsonObject o && o["type"] is JsonValue v && v.TryGetValue(out string? s) && s == type) return o;
        return null;
    }
}

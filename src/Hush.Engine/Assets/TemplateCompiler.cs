/*
 * Compiles one JSON template into a tree of nodes that can later be instantiated without looking
 * at the JSON again. Load guards against endless nesting, parses the text, fills the root through
 * the recursive CompileNode, and only then runs CheckRefs over the references gathered in the
 * CompileContext. Field values go through ValueCompiler, while a nested template goes back to the
 * asset database, which may bring control into Load again on the same thread. The per-thread
 * _loading list ties those calls together and has to be unwound on each exit. Problems surface as
 * AssetException, and some callers choose their wording by the text of an inner message.
 */
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Reads a template file into a TemplateNode tree. Everything that can be checked without
/// building entities is checked here, so a broken file is refused when it loads, with the file,
/// the JSON path and the reason: unknown keys and types, unknown fields (with the nearest
/// name), values of the wrong kind, references that name no entity or component, and
/// nested templates that are missing, broken or include themselves.
/// </summary>
internal static class TemplateCompiler
{
    /// <summary>
    /// Feeds only the spelling hint for an unknown key; the switch in CompileNode decides what is
    /// accepted. A new key has to be added in both places, or the hint will not know it.
    /// </summary>
    static readonly string[] NodeKeys =
        ["name", "layer", "tag", "active", "static", "position", "rotation", "scale", "components", "children", "template", "set"];
    /// <summary>
    /// Passed to ValueCompiler.Record as the keys to skip, because "type" picks the component's
    /// class and is not one of its fields.
    /// </summary>
    static readonly string[] TypeKey = ["type"];

    /// <summary>How deep templates may nest in one another: far past any real file, far short of the stack's end.</summary>
    internal const int MaxNesting = 32;
    /// <summary>How deep JSON values may nest in one file.</summary>
    internal const int MaxJsonDepth = 64;
    /// <summary>
    /// Part of the message as well as the text that Nested searches for in a caught exception. Both
    /// sides use this constant so that rewording it cannot separate them.
    /// </summary>
    const string TooDeep = "nest more than";

    /// <summary>
    /// Templates being compiled on this thread, outermost first. A thread-static field is
    /// initialised for one thread only, so Load creates the list on first use instead of an
    /// initialiser here.
    /// </summary>
    [ThreadStatic] static List<string>? _loading;

    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxJsonDepth };

    /// <summary>
    /// Compiles the source from its text and keeps nothing for a second call. The key stays in
    /// _loading exactly as long as this template is being compiled, so finding it there already
    /// means the nesting has come round to the same file.
    /// </summary>
    public static Template Load(AssetSource source)
    {
        // The root is part of the key, so equal paths in two databases are not mistaken for a
        // cycle.
        string key = source.Database.Root + "|" + source.Path;
        var loading = _loading ??= new List<string>();
        // Tested before the depth, so that a cycle is reported as a cycle even when the list is
        // already full.
        if (loading.Contains(key))
            throw AssetException.At(source.RelativeFile, "", "the template includes itself through its nested templates");
        // With 32 templates in progress the list is full, and the next one inside them is refused
        // before it is parsed.
        if (loading.Count >= MaxNesting)
            throw AssetException.At(source.RelativeFile, "", $"templates {TooDeep} {MaxNesting} deep");
        loading.Add(key);
        try
        {
            // The document is disposed when Load returns, so compiled nodes and values must hold
            // converted data and never a JsonElement.
            using var doc = Parse(source);
            var ctx = new CompileContext(source.RelativeFile, source.Database, allowRefs: true);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw ctx.Error("", $"a template is a JSON object, not {ValueCompiler.Kind(doc.RootElement)}");
            var root = new TemplateNode();
            // Must be set before CompileNode: a reference met while RefRoot is null is refused. It
            // stays the file's root for the whole tree, so a reference deep in the children is
            // still written from the top.
            ctx.RefRoot = root;
            CompileNode(doc.RootElement, root, "", ctx);
            // Waits for the finished tree, because a reference may point to an entity that stands
            // later in the file.
            CheckRefs(ctx);
            return new Template(source.Path, source.RelativeFile, root);
        }
        finally
        {
            // Runs on failure too. A key left behind would make the next load of this template on
            // this thread look like a cycle.
            loading.Remove(key);
        }
    }

    /// <summary>Parses a file, turning a syntax error into one line with the file and the line number.</summary>
    internal static JsonDocument Parse(AssetSource source)
    {
        // Declared outside the try so that a failure to read and a failure to parse get separate
        // messages.
        string text;
        try { text = source.ReadText(); }
        catch (IOException e) { throw AssetException.At(source.RelativeFile, "", $"cannot be read ({e.Message})"); }
        try
        {
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            // The parser has no separate exception type for depth, so its message text is what
            // tells this case from a syntax error.
            if (e.Message.Contains("maximum configured depth", StringComparison.Ordinal))
                throw AssetException.At(source.RelativeFile, "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: values nest deeper than {MaxJsonDepth} levels", e);
            long line = (e.LineNumber ?? 0) + 1;
            throw AssetException.At(source.RelativeFile, "", $"invalid JSON at line {line}: {AssetException.JsonReason(e)}", e);
        }
    }

    /// <summary>
    /// Fills the given node from one JSON object and calls itself for each child. Keys that are
    /// absent leave their node fields null, which is how a node that instances another template
    /// leaves that template's settings alone. The path is empty for the root and grows like
    /// "children[0].children[2]".
    /// </summary>
    static void CompileNode(JsonElement json, TemplateNode node, string path, CompileContext ctx)
    {
        node.JsonPath = path;
        // The JSON reader hands over repeated keys one by one, so without this set the last one
        // would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Held back until the loop ends: "set" is checked against the nested template, and
        // "template" may come after it in the file.
        JsonElement? set = null;
        foreach (var p in json.EnumerateObject())
        {
            string at = ValueCompiler.Join(path, p.Name);
            if (!seen.Add(p.Name)) throw ctx.Error(at, $"'{p.Name}' is given twice");
            switch (p.Name)
            {
                // A null name or tag compiles to null and so counts as not given; null for a bool
                // or a vector is refused by ValueCompiler.
                case "name": node.Name = (string)Value(p.Value, typeof(string), at, ctx)!; break;
                case "tag": node.Tag = (string)Value(p.Value, typeof(string), at, ctx)!; break;
                case "active": node.Active = (bool)Value(p.Value, typeof(bool), at, ctx)!; break;
                case "static": node.Static = (bool)Value(p.Value, typeof(bool), at, ctx)!; break;
                case "position": node.Position = (Vector3)Value(p.Value, typeof(Vector3), at, ctx)!; break;
                case "rotation": node.Rotation = (Quaternion)Value(p.Value, typeof(Quaternion), at, ctx)!; break;
                case "scale": node.Scale = (Vector3)Value(p.Value, typeof(Vector3), at, ctx)!; break;
                case "layer": node.Layer = Layer(p.Value, at, ctx); break;
                case "template": node.Nested = Nested(p.Value, at, ctx); break;
                case "set": set = p.Value; break;
                case "components": node.Components = Components(p.Value, at, ctx); break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw ctx.Error(at, $"expected a list of entities, got {ValueCompiler.Kind(p.Value)}");
                    var children = new List<TemplateNode>();
                    int i = 0;
                    foreach (var child in p.Value.EnumerateArray())
                    {
                        // The index goes up before the checks, so an error names the position of
                        // the faulty child, counted from zero.
                        string childPath = $"{at}[{i++}]";
                        if (child.ValueKind != JsonValueKind.Object) throw ctx.Error(childPath, $"an entity is a JSON object, not {ValueCompiler.Kind(child)}");
                        var n = new TemplateNode();
                        CompileNode(child, n, childPath, ctx);
                        children.Add(n);
                    }
                    node.Children = children.ToArray();
                    break;
                default:
                    throw ctx.Error(path, $"an entity has no key '{p.Name}'{NameSuggest.Hint(p.Name, NodeKeys)}");
            }
        }
        // By now node.Nested has its final value, whatever the order of the keys.
        if (set is { } s)
        {
            string at = ValueCompiler.Join(path, "set");
            if (node.Nested == null) throw ctx.Error(at, "\"set\" overrides fields of a nested template; this entity has no \"template\"");
            node.Overrides = Overrides(s, node.Nested, at, ctx);
        }
    }

    /// <summary>
    /// The cast holds only for types that ValueCompiler turns into a ConstantValue, such as the
    /// string, bool, vector and quaternion used here. A type like Gradient compiles to another
    /// class and would fail the cast.
    /// </summary>
    static object? Value(JsonElement json, Type type, string path, CompileContext ctx) =>
        ((ConstantValue)ValueCompiler.Compile(json, type, path, ctx)).Value;

    /// <summary>
    /// Accepts a layer as a number or as a name and returns its index.
    /// </summary>
    static int Layer(JsonElement json, string path, CompileContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // A fraction such as 3.5 or a number too big for an int fails TryGetInt32 and gets the
            // same message as 32 or -1.
            if (json.TryGetInt32(out int n) && n is >= 0 and <= 31) return n;
            throw ctx.Error(path, $"layer {json.GetRawText()} is outside 0-31");
        }
        if (json.ValueKind != JsonValueKind.String) throw ctx.Error(path, $"expected a layer name, got {ValueCompiler.Kind(json)}");
        string name = json.GetString()!;
        // A negative index is how an unknown name is recognised.
        int layer = LayerNames.NameToLayer(name);
        if (layer < 0) throw ctx.Error(path, $"unknown layer '{name}'{NameSuggest.Hint(name, LayerNames.All())}");
        return layer;
    }

    /// <summary>
    /// Gets the nested template from the database and rewrites failures so that they point at the
    /// "template" key of this file. The catch clauses run from special to general: a cycle or
    /// excess depth is restated in one line, and the last clause wraps what is left.
    /// </summary>
    static Template Nested(JsonElement json, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.String) throw ctx.Error(path, $"expected a template path, got {ValueCompiler.Kind(json)}");
        string target = json.GetString()!;
        Template? nested;
        try
        {
            nested = ctx.Database!.Load<Template>(target);
        }
        catch (AssetException e) when (e.Message.Contains("includes itself", StringComparison.Ordinal))
        {
            // The new message again contains "includes itself", so the same clause matches at each
            // enclosing file and the text does not grow level by level.
            throw ctx.Error(path, $"template '{target}' includes itself through its nested templates");
        }
        catch (AssetException e) when (e.Message.Contains(TooDeep, StringComparison.Ordinal))
        {
            // Reported once, at the outermost file, rather than wrapped once per level.
            throw ctx.Error(path, $"templates {TooDeep} {MaxNesting} deep through '{target}'");
        }
        catch (AssetException e)
        {
            // A complaint about the path itself is passed on as it is, since the fault lies in
            // this file; other failures are inside the nested file and are introduced as such.
            string reason = e.Message.StartsWith("asset path", StringComparison.Ordinal) ? e.Message : $"template '{target}' is broken ({e.Message})";
            throw ctx.Error(path, reason);
        }
        // A null result means that nothing was found, as opposed to a template that failed to
        // compile.
        return nested ?? throw ctx.Error(path, $"no template at '{target}'");
    }

    /// <summary>
    /// Resolves each entry's class and compiles its remaining keys as a record of that class. The
    /// plans keep the order of the list.
    /// </summary>
    static ComponentPlan[] Components(JsonElement json, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"expected a list of components, got {ValueCompiler.Kind(json)}");
        var list = new List<ComponentPlan>();
        int i = 0;
        foreach (var c in json.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) throw ctx.Error(at, $"a component is a JSON object, not {ValueCompiler.Kind(c)}");
            if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw ctx.Error(at, "a component needs a \"type\" naming its class");
            var type = ComponentTypes.Find(typeName.GetString()!, out var problem) ?? throw ctx.Error(at, problem!);
            list.Add(new ComponentPlan(type, ValueCompiler.Record(c, type, at, ctx, TypeKey), at));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Splits each key into an entity path, a component and a chain of members, and resolves them
    /// against the nested template. "Arm/Hand:Lamp.Range.Max" gives the path "Arm/Hand", the
    /// component Lamp and the chain Range, Max, with the value compiled for the type of Max.
    /// </summary>
    static OverridePlan[] Overrides(JsonElement json, Template nested, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw ctx.Error(path, $"expected {{ \"path:Component.Field\": value }}, got {ValueCompiler.Kind(json)}");
        var list = new List<OverridePlan>();
        foreach (var p in json.EnumerateObject())
        {
            string at = $"{path}[\"{p.Name}\"]";
            // Without a colon the index is -1: the entity path is empty, meaning the nested root,
            // and the member slice starts at 0 and takes the whole key.
            int colon = p.Name.LastIndexOf(':');
            string entityPath = colon < 0 ? "" : p.Name[..colon].Trim('/');
            string[] members = p.Name[(colon + 1)..].Split('.');
            // Refuses "Lamp", which names no field, and "Lamp." or "Lamp..Max", which have an
            // empty part.
            if (members.Length < 2 || members.Any(m => m.Length == 0))
                throw ctx.Error(at, $"\"{p.Name}\" is not \"path:Component.Field\"");
            var node = nested.Root.Find(entityPath, out var missing)
                       ?? throw ctx.Error(at, $"'{nested.Path}' has no entity at '{entityPath}'{missing}");
            // Compares the exact simple class name, so a base class name does not match, and the
            // first hit ends the search.
            Type? componentType = null;
            foreach (var t in node.EffectiveComponentTypes)
                if (t.Name == members[0]) { componentType = t; break; }
            if (componentType == null)
                throw ctx.Error(at, $"'{Where(nested, entityPath)}' has no {members[0]}{NameSuggest.Hint(members[0], node.EffectiveComponentTypes.Select(t => t.Name))}");
            var chain = new AuthoredMember[members.Length - 1];
            var owner = componentType;
            for (int i = 1; i < members.Length; i++)
            {
                var authored = AuthoredMembers.Of(owner);
                var m = authored.Find(members[i])
                        ?? throw ctx.Error(at, $"{owner.Name} has no authored field '{members[i]}'{NameSuggest.Hint(members[i], authored.Names)}");
                // A member in the middle of the chain has to be read to reach the next one, and a
                // primitive or string has nothing further inside. The last member is only written,
                // so it skips this test.
                if (i < members.Length - 1 && (!m.CanRead || m.Type.IsPrimitive || m.Type == typeof(string)))
                    throw ctx.Error(at, $"{owner.Name}.{m.Name} has no fields to set");
                chain[i - 1] = m;
                owner = m.Type;
            }
            // Uses this file's context, so a reference inside the value is relative to the outer
            // template and not to the nested one.
            var value = ValueCompiler.Compile(p.Value, chain[^1].Type, at, ctx);
            list.Add(new OverridePlan(entityPath, componentType, chain, value, at));
        }
        return list.ToArray();
    }

    static string Where(Template t, string entityPath) => entityPath.Length == 0 ? t.Path : $"{t.Path}/{entityPath}";

    /// <summary>Every reference must name an entity of its template and, for a component field, one that has that component.</summary>
    static void CheckRefs(CompileContext ctx)
    {
        // Looks up each gathered reference from the root it was recorded with; an empty path finds
        // the root itself.
        foreach (var (value, path, root) in ctx.Refs)
        {
            var node = root.Find(value.Path, out var missing) ?? throw ctx.Error(path, $"no entity at '{value.Path}'{missing}");
            // Finding the node is enough here, since RefValue takes the entity or transform
            // directly without searching components.
            if (value.TargetType == typeof(Entity) || value.TargetType == typeof(Transform)) continue;
            bool found = false;
            // Accepts a derived class or an implementation of an interface, matching the instance
            // test RefValue makes when it builds.
            foreach (var t in node.EffectiveComponentTypes)
                if (value.TargetType.IsAssignableFrom(t)) { found = true; break; }
            if (!found)
                throw ctx.Error(path, $"'{(value.Path.Length == 0 ? node.EffectiveName : value.Path)}' has no {value.TargetType.Name}");
        }
    }
}

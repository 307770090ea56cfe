namespace Hush.Engine;

/// <summary>One entity of a compiled template: its settings, components and children, or a nested template with overrides.</summary>
internal sealed class TemplateNode
{
    public string JsonPath = "";
    public string? Name;
    public int? Layer;
    public string? Tag;
    public bool? Active;
    public bool? Static;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public ComponentPlan[] Components = [];
    public TemplateNode[] Children = [];
    /// <summary>Set when this node is an instance of another template; the node's own keys override its root.</summary>
    public Template? Nested;
    public OverridePlan[] Overrides = [];

    public string EffectiveName => Name ?? Nested?.Root.EffectiveName ?? "Entity";

    /// <summary>The child nodes the instance will have, in order: the nested template's, then this node's own.</summary>
    public IEnumerable<TemplateNode> EffectiveChildren =>
        Nested == null ? Children : Nested.Root.EffectiveChildren.Concat(Children);

    public IEnumerable<Type> EffectiveComponentTypes =>
        (Nested == null ? [] : Nested.Root.EffectiveComponentTypes).Concat(Components.Select(c => c.Type));

    /// <summary>The node at a slash-separated path of child names, the way Transform.Find will resolve it.</summary>
    public TemplateNode? Find(string path, out string? missing)
    {
        var node = this;
        missing = null;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            TemplateNode? next = null;
            foreach (var child in node.EffectiveChildren)
                if (child.EffectiveName == part) { next = child; break; }
            if (next == null)
            {
                missing = NameSuggest.Hint(part, node.EffectiveChildren.Select(c => c.EffectiveName));
                return null;
            }
            node = next;
        }
        return node;
    }
}

internal sealed class ComponentPlan(Type type, RecordValue fields, string jsonPath)
{
    public Type Type { get; } = type;
    public RecordValue Fields { get; } = fields;
    public string JsonPath { get; } = jsonPath;
}

/// <summary>"path:Component.Field.Sub" of a "set" block: a value written into the nested template's instance after its own values.</summary>
internal sealed class OverridePlan(string path, Type componentType, AuthoredMember[] chain, CompiledValue value, string jsonPath)
{
    public string Path { get; } = path;
    public Type ComponentType { get; } = componentType;
    public AuthoredMember[] Chain { get; } = chain;
    public CompiledValue Value { get; } = value;
    public string JsonPath { get; } = jsonPath;
}

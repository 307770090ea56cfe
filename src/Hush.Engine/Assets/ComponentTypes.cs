namespace Hush.Engine;

/// <summary>
/// Component classes by short name, across the engine and the assemblies the program registered
/// (ClassRegistry). Templates name a component by its class name alone, so that name must be
/// unique; a name two classes share is refused where it is used.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _byName;
    static int _version = -1;

    /// <summary>The component class with this short name; null with a reason when there is none or more than one.</summary>
    public static Type? Find(string name, out string? problem)
    {
        Dictionary<string, List<Type>> byName;
        lock (Gate)
        {
            if (_byName == null || _version != ClassRegistry.Version)
            {
                _version = ClassRegistry.Version;
                _byName = ClassRegistry.ByShortName<Component>();
            }
            byName = _byName;
        }
        if (byName.TryGetValue(name, out var types))
        {
            if (types.Count == 1) { problem = null; return types[0]; }
            problem = $"'{name}' names more than one component class ({string.Join(", ", types.Select(t => t.FullName))})";
            return null;
        }
        problem = $"unknown component type '{name}'{NameSuggest.Hint(name, byName.Keys)}";
        return null;
    }
}

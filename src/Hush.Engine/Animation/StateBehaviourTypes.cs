namespace Hush.Engine;

/// <summary>
/// State behaviour classes by short name, across the engine and the assemblies the program
/// registered (ClassRegistry); two classes of one name are refused where the name is used.
/// </summary>
internal static class StateBehaviourTypes
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _byName;
    static int _version = -1;

    /// <summary>The class, null when none has that name; two classes of one name are refused.</summary>
    public static Type? Find(string name, AssetJson where)
    {
        Dictionary<string, List<Type>> byName;
        lock (Gate)
        {
            if (_byName == null || _version != ClassRegistry.Version)
            {
                _version = ClassRegistry.Version;
                _byName = ClassRegistry.ByShortName<StateBehaviour>();
            }
            byName = _byName;
        }
        if (!byName.TryGetValue(name, out var types)) return null;
        if (types.Count > 1)
            throw where.Fail($"the state behaviour name '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}");
        return types[0];
    }
}

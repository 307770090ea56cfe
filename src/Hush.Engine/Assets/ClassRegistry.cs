using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// The classes authored data may name (components in templates, state behaviours in controllers)
/// and the asset folder checks. The engine's own classes are always there; a program names its
/// game assemblies and its checks once at start-up, before it loads a template, so the name table
/// is the same on every run and holds nothing else (a test project's fixtures join only its own
/// process, by registering its own assembly). Registering the same assembly or check type again
/// does nothing.
/// </summary>
public static class ClassRegistry
{
    static readonly object Gate = new();
    static readonly List<Assembly> RegisteredAssemblies = [typeof(Component).Assembly];
    static readonly List<IAssetFolderCheck> RegisteredChecks = new();
    static int _version;

    /// <summary>Adds an assembly whose component and state behaviour classes templates may name.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (RegisteredAssemblies.Contains(assembly)) return;
            RegisteredAssemblies.Add(assembly);
            _version++;
        }
    }

    /// <summary>Adds a check that --check-assets runs over the whole folder after every asset has loaded.</summary>
    public static void AddFolderCheck(IAssetFolderCheck check)
    {
        lock (Gate)
        {
            foreach (var c in RegisteredChecks) if (c.GetType() == check.GetType()) return;
            RegisteredChecks.Add(check);
            RegisteredChecks.Sort((a, b) => string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName));
        }
    }

    /// <summary>The engine first, then the registered assemblies in the order they were named.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get { lock (Gate) return RegisteredAssemblies.ToArray(); }
    }

    /// <summary>The registered folder checks, in the order of their class names.</summary>
    public static IReadOnlyList<IAssetFolderCheck> FolderChecks
    {
        get { lock (Gate) return RegisteredChecks.ToArray(); }
    }

    /// <summary>Grows with each new assembly, so a name table built from them knows when to rebuild.</summary>
    internal static int Version
    {
        get { lock (Gate) return _version; }
    }

    /// <summary>Every type of the registered assemblies, the engine's first.</summary>
    internal static IEnumerable<Type> AllTypes()
    {
        foreach (var assembly in Assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
                if (t != null) yield return t;
        }
    }

    /// <summary>The instantiable classes of the registered assemblies that derive from T, by short name.</summary>
    internal static Dictionary<string, List<Type>> ByShortName<T>()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in AllTypes())
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(T).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
        return map;
    }
}

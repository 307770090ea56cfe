using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Hush.Engine;

/// <summary>
/// Component classes by short name, across the engine and every loaded assembly that builds on it.
/// Templates name a component by its class name alone, so that name must be unique; a name two
/// classes share is refused where it is used. On a miss, assemblies loaded since are scanned, and
/// once per process the assemblies beside the program that build on the engine are loaded, so a
/// template can name a game class before any game code has run.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    static bool _probedBaseDirectory;

    /// <summary>Adds an assembly's component classes (hosts call this for assemblies not loaded yet).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) ScanLocked(assembly);
    }

    /// <summary>The component class with this short name; null with a reason when there is none or more than one.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            if (!ByName.ContainsKey(name)) ScanLoaded();
            if (!ByName.ContainsKey(name) && LoadAssembliesBesideProgram()) ScanLoaded();
            if (ByName.TryGetValue(name, out var types))
            {
                if (types.Count == 1) { problem = null; return types[0]; }
                problem = $"'{name}' names more than one component class ({string.Join(", ", types.Select(t => t.FullName))})";
                return null;
            }
            problem = $"unknown component type '{name}'{NameSuggest.Hint(name, ByName.Keys)}";
            return null;
        }
    }

    /// <summary>Loads every assembly beside the program that references the engine; true when any was new.</summary>
    internal static bool LoadAssembliesBesideProgram()
    {
        lock (Gate)
        {
            if (_probedBaseDirectory) return false;
            _probedBaseDirectory = true;
        }
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) loaded.Add(a.GetName().Name ?? "");
        string engine = typeof(Component).Assembly.GetName().Name!;
        bool any = false;
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name) || !ReferencesByMetadata(file, engine)) continue;
            try
            {
                Assembly.Load(new AssemblyName(name));
                any = true;
            }
            catch (Exception e) when (e is IOException or BadImageFormatException) { }
        }
        return any;
    }

    static bool ReferencesByMetadata(string file, string engine)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = pe.GetMetadataReader();
            foreach (var handle in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(handle).Name) == engine) return true;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException) { }
        return false;
    }

    static void ScanLoaded()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) ScanLocked(a);
    }

    static void ScanLocked(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        var engine = typeof(Component).Assembly;
        if (assembly != engine && !References(assembly, engine)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }

    static bool References(Assembly assembly, Assembly engine)
    {
        if (assembly.IsDynamic) return false;
        string name = engine.GetName().Name!;
        foreach (var r in assembly.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }
}

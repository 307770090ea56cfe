using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// Finds state behaviour classes by short name across the loaded assemblies. A name that no
/// loaded assembly has triggers one load of the program's own assemblies (Hush.*.dll beside it),
/// since the game's assembly may not be loaded yet when the first controller is read.
/// </summary>
internal static class StateBehaviourTypes
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _byName;
    static bool _scannedFolder;

    /// <summary>The class, null when none has that name; two classes of one name are refused.</summary>
    public static Type? Find(string name, AssetJson where)
    {
        lock (Gate)
        {
            _byName ??= Index();
            if (!_byName.ContainsKey(name) && !_scannedFolder)
            {
                _scannedFolder = true;
                LoadOwnAssemblies();
                _byName = Index();
            }
            if (!_byName.TryGetValue(name, out var types)) return null;
            if (types.Count > 1)
                throw where.Fail($"the state behaviour name '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}");
            return types[0];
        }
    }

    /// <summary>Forget the index (tests that load assemblies at run time).</summary>
    internal static void Reset()
    {
        lock (Gate) { _byName = null; _scannedFolder = false; }
    }

    static Dictionary<string, List<Type>> Index()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
        return map;
    }

    static void LoadOwnAssemblies()
    {
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!asm.IsDynamic && asm.GetName().Name is { } n) loaded.Add(n);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Hush.*.dll"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }
}

using System.Collections.Concurrent;

namespace Hush.Engine;

/// <summary>
/// Loads authored assets by path without extension ("Levels/Level_0") from one Assets folder.
/// Each asset type has a loader registered once per process with the file extensions it reads;
/// results are cached per folder and type. A missing asset yields null; a broken one throws
/// an AssetException; a path that leaves the folder is refused. Templates (".json") are built in;
/// a plain class without a loader of its own is read as a data asset (".json" bound into it).
/// </summary>
public sealed class AssetDatabase
{
    static readonly ConcurrentDictionary<string, AssetDatabase> ByRoot = new();
    static readonly List<AssetLoader> Loaders = new();
    static readonly object LoadersLock = new();

    readonly ConcurrentDictionary<(string path, Type type), object?> _cache = new();

    static AssetDatabase() => RegisterLoader(TemplateCompiler.Load, ".json");

    AssetDatabase(string root) => Root = Path.GetFullPath(root);

    /// <summary>The folder every asset path is relative to.</summary>
    public string Root { get; }

    /// <summary>The Assets folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>One database per folder, shared by every world: assets are read-only once loaded.</summary>
    public static AssetDatabase ForRoot(string root) => ByRoot.GetOrAdd(Path.GetFullPath(root), r => new AssetDatabase(r));

    /// <summary>Registers how assets of type T are read; the first extension that exists for a path wins.</summary>
    public static void RegisterLoader<T>(Func<AssetSource, T?> load, params string[] extensions) where T : class
    {
        lock (LoadersLock)
        {
            if (Loaders.Exists(l => l.Type == typeof(T))) return;
            Loaders.Add(new AssetLoader(typeof(T), extensions, s => load(s)));
        }
    }

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    readonly ConcurrentDictionary<(string path, Type type), Task<object?>> _preloading = new();

    /// <summary>
    /// Starts loading an asset on a pool thread (for assets whose loader is pure computation, such
    /// as synthesised clips), so a start-up can do other work meanwhile. A Load of the same asset
    /// before it is done waits for it rather than loading it twice, and gets its result or its error.
    /// </summary>
    public void Preload<T>(string path) where T : class
    {
        var key = (CleanPath(path), typeof(T));
        if (_cache.ContainsKey(key)) return;
        _preloading.GetOrAdd(key, k => Task.Run(() =>
        {
            var loaded = LoadUncached(k.path, k.type);
            return loaded == null ? null : _cache.GetOrAdd(k, loaded);
        }));
    }

    /// <summary>The asset of the given type at a path, or null when there is none.</summary>
    public object? Load(string path, Type type)
    {
        string clean = CleanPath(path);
        if (_cache.TryGetValue((clean, type), out var cached)) return cached;
        if (_preloading.TryRemove((clean, type), out var preload)) return preload.GetAwaiter().GetResult();
        var loaded = LoadUncached(clean, type);
        // A missing asset is not remembered, so a file that appears later is found.
        return loaded == null ? null : _cache.GetOrAdd((clean, type), loaded);
    }

    /// <summary>Whether a file for an asset of this type exists at the path (nothing is read).</summary>
    public bool Exists(string path, Type type)
    {
        string clean = CleanPath(path);
        foreach (var ext in ExtensionsFor(type))
            if (File.Exists(Path.Combine(Root, clean + ext))) return true;
        return false;
    }

    static AssetLoader? LoaderFor(Type type)
    {
        lock (LoadersLock) return Loaders.Find(l => type.IsAssignableFrom(l.Type));
    }

    internal static string[] ExtensionsOf(Type type) => ExtensionsFor(type);

    internal static List<(Type type, string[] extensions)> RegisteredLoaders()
    {
        lock (LoadersLock) return Loaders.ConvertAll(l => (l.Type, l.Extensions));
    }

    static string[] ExtensionsFor(Type type) =>
        LoaderFor(type)?.Extensions ?? (DataAssets.CanBind(type) ? [".json"] : []);

    object? LoadUncached(string path, Type type)
    {
        var loader = LoaderFor(type);
        if (loader == null && !DataAssets.CanBind(type))
            throw new InvalidOperationException($"no loader is registered for {type.Name} assets");
        foreach (var ext in loader?.Extensions ?? [".json"])
        {
            string file = Path.Combine(Root, path + ext);
            if (!File.Exists(file)) continue;
            var source = new AssetSource(this, path, path + ext, file);
            return loader != null ? loader.Load(source) : DataAssets.Load(source, type);
        }
        return null;
    }

    /// <summary>
    /// Compiles template text that is not a file of this folder (a level document being edited, a
    /// user's level file) with every check a shipped template gets; its nested templates and asset
    /// paths are this folder's. Not cached. `shownAs` names it in error lines.
    /// </summary>
    public Template CompileTemplate(string path, string shownAs, string json) =>
        TemplateCompiler.Load(new AssetSource(this, CleanPath(path), shownAs, "", json));

    /// <summary>The number of assets (files, counted once per name) directly in a folder.</summary>
    public int Count(string folder)
    {
        string dir = Path.Combine(Root, CleanPath(folder, allowEmpty: true));
        if (!Directory.Exists(dir)) return 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            string name = Path.GetFileName(f);
            int dot = name.IndexOf('.');
            names.Add(dot > 0 ? name[..dot] : name);
        }
        return names.Count;
    }

    /// <summary>Every asset path (without extension) under a folder, sorted; for asset checks.</summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        string dir = Path.Combine(Root, CleanPath(folder, allowEmpty: true));
        if (!Directory.Exists(dir)) return [];
        var result = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            result.Add(rel[..^extension.Length]);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>Refuses rooted paths and any ".." step, so an authored path can never leave the Assets folder.</summary>
    public static string CleanPath(string path, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        string p = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (p.Length > 1 && p[1] == ':'))
            throw new AssetException($"asset path \"{path}\" is rooted; asset paths are relative to the Assets folder");
        // A step of dots and spaces alone ("..", ".", "...", ".. ") is refused: Windows trims trailing dots and spaces, so any of them may climb.
        foreach (var part in p.Split('/'))
            if (part.Length > 0 && part.AsSpan().Trim(". ").IsEmpty)
                throw new AssetException($"asset path \"{path}\" steps out of the Assets folder");
        if (p.Length == 0 && !allowEmpty) throw new AssetException("asset path is empty");
        return p;
    }

    sealed record AssetLoader(Type Type, string[] Extensions, Func<AssetSource, object?> Load);
}

/// <summary>What a loader is given: the database (to load what the asset refers to), the asset path and its file.</summary>
public sealed record AssetSource(AssetDatabase Database, string Path, string RelativeFile, string FullPath, string? Text = null)
{
    /// <summary>The given text, else the file as text (a byte order mark is skipped), read as ReadBytes reads it.</summary>
    public string ReadText()
    {
        if (Text != null) return Text;
        using var reader = new StreamReader(new MemoryStream(ReadBytes()), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file, if it is a regular file within the size any asset may have; else an AssetException naming it.</summary>
    public byte[] ReadBytes()
    {
        try
        {
            return SafeFile.ReadAll(FullPath, SafeFile.MaxAssetBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw AssetException.At(RelativeFile, "", $"cannot be read: {e.Message}", e);
        }
    }
}

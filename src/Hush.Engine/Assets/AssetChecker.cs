using System.Reflection;
using System.Text.RegularExpressions;

namespace Hush.Engine;

/// <summary>
/// Loads every asset of an Assets folder the way the game would and lists the problems, one
/// line each ("file: json path: reason"). Each file is read by the class that claims it
/// ([DataAsset] patterns, or RegisterKind), by a loader registered for its extension, or else,
/// for ".json", as a template. Every template is then built (under an inactive holder, so no
/// game code runs), every scene (the templates in "Scenes/") is started headless for a few frames,
/// and then every <see cref="IAssetFolderCheck"/> the program registered (ClassRegistry) runs over the folder.
/// </summary>
public static class AssetChecker
{
    static readonly object Gate = new();
    static readonly List<(Regex pattern, Type type)> Registered = new();

    /// <summary>Claims files matching a pattern (relative file path, '*' within one folder level) for a type.</summary>
    public static void RegisterKind(Type type, string filePattern)
    {
        lock (Gate) Registered.Add((Glob(filePattern), type));
    }

    /// <summary>The type that reads a file of an Assets folder, as the check classifies it, and its asset path; null when nothing reads it.</summary>
    public static Type? KindOf(string relativeFile, out string assetPath)
    {
        var (type, path) = Classify(relativeFile.Replace('\\', '/'), Kinds());
        assetPath = path;
        return type;
    }

    public static IReadOnlyList<string> Check(string assetRoot, int sceneFrames = 3)
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(assetRoot))
        {
            problems.Add($"{assetRoot}: the Assets folder does not exist");
            return problems.ToList();
        }
        var previous = World.HasCurrent ? World.Current : null;
        var db = AssetDatabase.ForRoot(assetRoot);
        var kinds = Kinds();
        var templates = new List<Template>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(db.Root, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(db.Root, file).Replace('\\', '/');
                var (type, assetPath) = Classify(rel, kinds);
                if (type == null) continue;
                try
                {
                    var asset = db.Load(assetPath, type);
                    if (asset is Template t) templates.Add(t);
                }
                catch (AssetException e) { problems.Add(e.Message); }
                catch (Exception e) { problems.Add($"{rel}: loading failed: {e.GetType().Name}: {e.Message}"); }
            }
            BuildAll(db, templates, problems);
            foreach (var t in templates)
                if (t.Path.StartsWith("Scenes/", StringComparison.Ordinal)) StartScene(db, t, sceneFrames, problems);
            foreach (var check in ClassRegistry.FolderChecks) RunFolderCheck(db, check, problems);
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
        return problems.ToList();
    }

    static void BuildAll(AssetDatabase db, List<Template> templates, SortedSet<string> problems)
    {
        using var world = new World(new WorldOptions { AssetRoot = db.Root });
        var holder = new Entity(world, "[asset check]");
        holder.SetActive(false);
        foreach (var t in templates)
        {
            try { t.Instantiate(holder.Transform); }
            catch (AssetException e) { problems.Add(e.Message); }
            catch (Exception e) { problems.Add($"{t.File}: building failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    static void StartScene(AssetDatabase db, Template scene, int frames, SortedSet<string> problems)
    {
        try
        {
            using var world = new World(new WorldOptions { AssetRoot = db.Root });
            SceneLoader.Load(world, scene.Path);
            for (int i = 0; i < frames; i++) world.Tick(1f / 60f);
        }
        catch (AssetException e) { problems.Add(e.Message); }
        catch (Exception e) { problems.Add($"{scene.File}: the scene failed to start: {e.GetType().Name}: {e.Message}"); }
    }

    static void RunFolderCheck(AssetDatabase db, IAssetFolderCheck check, SortedSet<string> problems)
    {
        try
        {
            foreach (var line in check.Check(db)) problems.Add(line);
        }
        catch (Exception e) { problems.Add($"{db.Root}: {check.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Which type reads a file, and its asset path (the file path without the extension that type's loader reads).</summary>
    static (Type? type, string path) Classify(string rel, List<(Regex pattern, Type type)> kinds)
    {
        foreach (var (pattern, type) in kinds)
            if (pattern.IsMatch(rel)) return (type, StripExtension(rel, type));
        foreach (var (type, extensions) in AssetDatabase.RegisteredLoaders())
            foreach (var ext in extensions)
                if (ext != ".json" && rel.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return (type, rel[..^ext.Length]);
        return rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? (typeof(Template), rel[..^5]) : (null, rel);
    }

    static string StripExtension(string rel, Type type)
    {
        foreach (var ext in AssetDatabase.ExtensionsOf(type).OrderByDescending(e => e.Length))
            if (rel.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return rel[..^ext.Length];
        int dot = rel.LastIndexOf('.');
        return dot > rel.LastIndexOf('/') ? rel[..dot] : rel;
    }

    static List<(Regex, Type)> Kinds()
    {
        var list = new List<(Regex, Type)>();
        lock (Gate) list.AddRange(Registered);
        foreach (var t in ClassRegistry.AllTypes())
        {
            foreach (var attr in t.GetCustomAttributes<DataAssetAttribute>())
            {
                // A kind with its own loader registers it in its static constructor.
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                list.Add((Glob(attr.Pattern), t));
            }
        }
        return list;
    }

    static Regex Glob(string pattern) =>
        new("^" + Regex.Escape(pattern.Replace('\\', '/')).Replace(@"\*", "[^/]*") + "$", RegexOptions.CultureInvariant);
}

using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// Fresh copies of the shipped Assets folder, one per case (assets are cached per folder, so a
/// changed file needs a folder of its own), and loading files the way the game reads them.
/// </summary>
public sealed class ScratchAssets : IDisposable
{
    /// <summary>Every shipped asset file, relative to the Assets folder.</summary>
    public static readonly string[] Files = Directory.EnumerateFiles(AssetCopy.Shipped, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(AssetCopy.Shipped, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The shipped JSON files (the folder also holds notes such as README.md, which nothing loads).</summary>
    public static readonly string[] JsonFiles = Files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).ToArray();

    readonly string _root = Directory.CreateTempSubdirectory("hush-scratch-").FullName;
    int _next;

    /// <summary>A new case folder holding "Assets", a copy of the shipped one; returns the Assets folder.</summary>
    public string NewCopy()
    {
        string target = Path.Combine(_root, $"case-{_next++}", "Assets");
        foreach (var file in Files)
        {
            string to = Path.Combine(target, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(AssetCopy.Shipped, file), to);
        }
        return target;
    }

    /// <summary>Loads each file as the kind the game reads it as; templates are built under an inactive holder, as the asset check does.</summary>
    public static void LoadAndBuild(string assetRoot, IEnumerable<string> files)
    {
        using var world = new World(new WorldOptions { AssetRoot = assetRoot });
        World.Current = world;
        var holder = new Entity(world, "[probe]");
        holder.SetActive(false);
        foreach (var file in files)
        {
            var type = AssetChecker.KindOf(file, out string assetPath) ?? throw new InvalidOperationException($"nothing reads {file}");
            var asset = world.Assets.Load(assetPath, type);
            if (asset is Template template) template.Instantiate(holder.Transform);
        }
    }

    /// <summary>The shipped templates that nest a file through "template".</summary>
    public static IEnumerable<string> Nesting(string file)
    {
        string assetPath = file[..^".json".Length];
        foreach (var other in JsonFiles)
            if (other != file && File.ReadAllText(Path.Combine(AssetCopy.Shipped, other)).Contains($"\"template\": \"{assetPath}\"", StringComparison.Ordinal))
                yield return other;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

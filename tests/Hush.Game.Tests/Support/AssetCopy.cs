/*
 * Copies the shipped assets into a fresh temp folder, whose path a test hands to the game as its
 * asset root. The editing methods change that copy and return the same object, so calls chain in
 * order. Dispose deletes the folder, so the game run goes first.
 */
namespace Hush.Game.Tests.Support;

/// <summary>A throw-away copy of the shipped Assets folder that a test may change (more or fewer levels, fixtures).</summary>
public sealed class AssetCopy : IDisposable
{
    public static string Shipped => AssetDatabase.DefaultRoot;

    public AssetCopy()
    {
        Root = Directory.CreateTempSubdirectory("hush-game-assets-").FullName;
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public AssetCopy Write(string relativeFile, string text)
    {
        string path = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public AssetCopy Delete(string relativeFile)
    {
        File.Delete(Path.Combine(Root, relativeFile));
        return this;
    }

    /// <summary>Keeps exactly `count` level templates, Level_0 … Level_{count-1}, made from copies of the shipped ones.</summary>
    public AssetCopy WithLevelCount(int count)
    {
        string levels = Path.Combine(Root, "Levels");
        // Drops levels added by an earlier Write too, so call this before writing custom ones.
        foreach (var f in Directory.EnumerateFiles(levels)) File.Delete(f);
        for (int i = 0; i < count; i++)
        {
            // Templates repeat in threes: Level_4 is read from shipped Level_1, and its quoted
            // name becomes "Level_4" to match the file.
            string text = File.ReadAllText(Path.Combine(Shipped, "Levels", $"Level_{i % 3}.json"))
                .Replace($"\"Level_{i % 3}\"", $"\"Level_{i}\"", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(levels, $"Level_{i}.json"), text);
        }
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind without failing
        // the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

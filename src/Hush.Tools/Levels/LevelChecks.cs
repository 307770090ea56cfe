using System.Globalization;
using System.Text.RegularExpressions;
using Game;

/// <summary>
/// The rules every level template must keep so that it can be won fairly, run by the asset check
/// over each Levels/Level_N of the folder: exactly one player; a finish; at least one enemy or
/// loot item; every enemy, loot item and the finish (with its shield down) reachable on the
/// navigation grid from the player's start; and no enemy cone or security camera fan that
/// already has the player's start in view. The numbers must also run from 0 without a gap, as
/// the progression plays Level_0 … Level_{count - 1} in turn, count being the files in Levels. Each level is built in a world of its own and looked
/// at as it stands when it is created, before its first frame: nothing has moved yet.
/// </summary>
public sealed partial class LevelChecks : IAssetFolderCheck
{
    const string Folder = "Levels";

    [GeneratedRegex(@"^Levels/Level_(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelPath();

    public IEnumerable<string> Check(AssetDatabase assets)
    {
        var problems = new List<string>();
        var numbers = new SortedSet<int>();
        foreach (var path in assets.List(Folder, ".json"))
        {
            var m = LevelPath().Match(path);
            if (!m.Success) continue;
            problems.AddRange(CheckLevel(assets, path));
            if (int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        if (numbers.Count > 0) CheckNumbering(numbers, assets.Count(Folder), problems);
        return problems;
    }

    static void CheckNumbering(SortedSet<int> numbers, int count, List<string> problems)
    {
        string played = $"the progression plays Level_0 to Level_{count - 1} in turn ({count} files in {Folder})";
        for (int n = 0; n < count; n++)
            if (!numbers.Contains(n)) problems.Add($"{Folder}/Level_{n}.json: missing: {played}, so a random level stands in for it");
        foreach (int n in numbers)
            if (n >= count) problems.Add($"{Folder}/Level_{n}.json: never played: {played}");
    }

    /// <summary>The problems of one level template; none for a template that does not load or build (the asset check reports those).</summary>
    public static List<string> CheckLevel(AssetDatabase assets, string path)
    {
        var problems = new List<string>();
        Template? template;
        try { template = assets.Load<Template>(path); }
        catch (AssetException) { return problems; }
        if (template == null) return problems;
        return CheckTemplate(assets, template);
    }

    /// <summary>The problems of a compiled level template (one not read from the folder: a level being edited); each line starts with its file.</summary>
    public static List<string> CheckTemplate(AssetDatabase assets, Template template)
    {
        var problems = new List<string>();
        var previous = World.HasCurrent ? World.Current : null;
        try
        {
            using var world = new World(new WorldOptions { AssetRoot = assets.Root, LogSink = _ => { } });
            Entity root;
            try { root = template.Instantiate(); }
            catch (AssetException) { return problems; }  // a broken template: the build check names it
            catch (Exception e)
            {
                problems.Add($"{template.File}: the level failed to start: {e.GetType().Name}: {e.Message}");
                return problems;
            }
            try { new LevelRuleCheck(template.File, root, problems).Run(); }
            catch (Exception e) { problems.Add($"{template.File}: the level rules could not be checked: {e.GetType().Name}: {e.Message}"); }
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
        return problems;
    }

    internal static string At(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0##}, {p.Y:0.0##}, {p.Z:0.0##})");
}

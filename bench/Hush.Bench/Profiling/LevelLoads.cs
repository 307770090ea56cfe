using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tidewright.Saves;

namespace Hush.Bench.Profiling;

/// <summary>
/// Every shipped level loaded once in a fresh process, the way Next does it (Map.LoadLevel with
/// the template not yet read, then the frame that wakes it): the main scene starts on the first
/// shipped level, then the others load in turn, then the first again. The first of them pays the process's cold
/// start (code compiled on first use); each pays its own template's read and its navigation bake.
/// </summary>
sealed class LevelLoads
{
    public double SceneMs { get; private init; }
    /// <summary>(level, milliseconds, entities) in load order.</summary>
    public List<(int level, double ms, int entities)> Loads { get; } = [];

    public int Largest
    {
        get
        {
            var best = Loads[0];
            foreach (var l in Loads) if (l.entities > best.entities) best = l;
            return best.level;
        }
    }

    public (int level, double ms) Longest
    {
        get
        {
            var worst = Loads[0];
            foreach (var l in Loads) if (l.ms > worst.ms) worst = l;
            return (worst.level, worst.ms);
        }
    }

    public static LevelLoads? Sweep(List<int> levels)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        World.Current = host.World;
        Saves.Reload();
        Saves.Location = Saves.Level = levels[0];
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene();
        host.Step();
        var result = new LevelLoads { SceneMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds };
        var map = Map.Instance;
        if (map?.CurrentLevel == null)
        {
            Console.Error.WriteLine($"level {levels[0]} did not load (see the log: {string.Join(" | ", host.LogLines)})");
            return null;
        }
        host.Step();
        for (int i = 1; i <= levels.Count; i++)
        {
            int level = levels[i % levels.Count];
            Saves.Location = Saves.Level = level;
            t0 = Stopwatch.GetTimestamp();
            map.LoadLevel();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (map.CurrentLevel == null)
            {
                Console.Error.WriteLine($"level {level} did not load (see the log: {string.Join(" | ", host.LogLines)})");
                return null;
            }
            result.Loads.Add((level, ms, CountBelow(map.CurrentLevel.Transform)));
            host.Step();
        }
        return result;
    }

    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"level loads in a fresh process (scene with the first level: {SceneMs:F1} ms), each the first of its template but the last:");
        foreach (var (level, ms, entities) in Loads)
            text.Append(CultureInfo.InvariantCulture, $" {level}: {ms:F1} ms ({entities} entities);");
        text.Length--;
        return text.ToString();
    }

    static int CountBelow(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountBelow(t.GetChild(i));
        return n;
    }
}

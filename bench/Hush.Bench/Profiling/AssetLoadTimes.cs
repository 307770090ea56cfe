using System.Diagnostics;
using System.Globalization;

namespace Hush.Bench.Profiling;

/// <summary>
/// `--asset-load`: the first load of every synthesised clip and of every level template in a fresh
/// process, slowest first, so a start-up that loads them can be judged by what each costs.
/// </summary>
static class AssetLoadTimes
{
    public static int Run()
    {
        using var host = new HeadlessHost();
        World.Current = host.World;
        var assets = host.World.Assets;
        var rows = new List<(string path, double ms)>();
        Time<AudioClip>(assets, "Music", rows);
        Time<AudioClip>(assets, "Sounds", rows);
        Time<Template>(assets, "Levels", rows);
        rows.Sort((a, b) => b.ms.CompareTo(a.ms));
        double total = 0;
        foreach (var (path, ms) in rows)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms,9:F1} ms  {path}"));
            total += ms;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total,9:F1} ms  total, {rows.Count} assets"));
        return 0;
    }

    static void Time<T>(AssetDatabase assets, string folder, List<(string, double)> rows) where T : class
    {
        foreach (var path in assets.List(folder, ".json"))
        {
            long t0 = Stopwatch.GetTimestamp();
            if (assets.Load<T>(path) == null) throw new InvalidOperationException($"{path}: did not load");
            rows.Add((path, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
        }
    }
}

using BenchmarkDotNet.Running;

namespace Hush.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Hush.Bench -- --filter '*'` runs the BenchmarkDotNet suites;
/// see README.md for the list. `-- profile [--level N] [--frames F] [--warmup W] [--stress K]` (alias --frame-profile)
/// profiles whole frames of the shipped levels instead (see Profiling/FrameProfiler); `-- --asset-load`
/// times the first load of each synthesised clip and level; `-- endless` plays an endless run in real time
/// and measures the wait after each Next (see Profiling/EndlessSession).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "profile" or "--frame-profile") return Profiling.FrameProfiler.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--asset-load") return Profiling.AssetLoadTimes.Run();
        if (args.Length > 0 && args[0] == "endless") return Profiling.EndlessSession.Run(args[1..]);
        if (args.Length > 0 && args[0] == "camera") return Profiling.CameraFigures.Run(args[1..]);
        // `-- enemy-frames` prints the per-frame median and p99 of the 30-enemy level, which the suites' averages hide.
        if (args.Length == 1 && args[0] == "enemy-frames")
        {
            var (median, p99, bytes, walking, cones) = EnemyLevelBenchmark.Measure();
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"30 enemies ({walking} walking, {cones} cones): median {median:0.000} ms, p99 {p99:0.000} ms, {bytes:0.#} B per frame"));
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

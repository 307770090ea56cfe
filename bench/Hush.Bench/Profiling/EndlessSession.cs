using System.Diagnostics;
using System.Globalization;
using Hush.Authoring.Endless;
using Hush.Authoring.Generation;
using Hush.Autoplay;

namespace Hush.Bench.Profiling;

/// <summary>
/// `-- endless [--levels N] [--program PATH]`: the playtest bot plays an endless run in real time,
/// frame by frame at 60 frames a second on the wall clock, while each next level is proven as in
/// the game (a child process of the desktop program, PATH defaulting to the Release build beside
/// this repository's src/). After each win it taps Next; the row tells how long the player waited
/// from that tap to the next level's menu. The game's promise: under one second.
/// </summary>
public static class EndlessSession
{
    public static int Run(string[] args)
    {
        int levels = 4;
        string? program = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) levels = n;
            else if (args[i] == "--program" && i + 1 < args.Length) program = args[++i];
            else { Console.Error.WriteLine($"endless: unknown or incomplete option {args[i]}"); return 2; }
        }
        program ??= FindDesktop();
        if (program == null || !File.Exists(program))
        {
            Console.Error.WriteLine("endless: no desktop build found; build src/Hush.Desktop -c Release or give --program PATH");
            return 2;
        }

        string data = Directory.CreateTempSubdirectory("hush-endless-bench-").FullName;
        using var supplier = new EndlessSupplier(new ChildProcessLevelProver(program), ThemeColours.Load(AssetDatabase.DefaultRoot), Path.Combine(data, "endless"));
        EndlessRun.Levels = supplier;
        var c = CultureInfo.InvariantCulture;
        var waits = new List<double>();
        try
        {
            using var host = AutoplayRunner.StartWorld(0, new AutoplayOptions(), data);
            var bot = new PlaytestBot { GoOn = true };
            var clock = Stopwatch.StartNew();
            long frame = 0;
            void Step()
            {
                bot.Update(host.World);
                host.Step();
                frame++;
                // real time: the proofs run beside the game at the pace a player plays
                double due = frame / 60.0 - clock.Elapsed.TotalSeconds;
                if (due > 0) Thread.Sleep(TimeSpan.FromSeconds(due));
            }

            EndlessRun.Enter();
            var firstWait = Stopwatch.StartNew();
            while (!EndlessRun.Active || EndlessRun.Preparing) Step();
            Console.WriteLine(string.Create(c, $"first level proven and loaded after {firstWait.Elapsed.TotalSeconds:0.0} s (the run's first level has nothing to hide behind)"));
            Console.WriteLine("depth  title                 play(s)  wait after Next(ms)");
            for (int played = 0; played < levels;)
            {
                int depth = EndlessRun.Depth;
                string title = EndlessRun.Title;
                double started = clock.Elapsed.TotalSeconds;
                while (EndlessRun.Depth == depth) Step();  // until a win's Next (a loss restarts the same depth)
                var wait = Stopwatch.StartNew();
                while (EndlessRun.Preparing || !EndlessRun.Active) Step();
                waits.Add(wait.Elapsed.TotalMilliseconds);
                played++;
                Console.WriteLine(string.Create(c, $"{depth,5}  {title,-20}  {clock.Elapsed.TotalSeconds - started,7:0.0}  {wait.Elapsed.TotalMilliseconds,19:0}"));
            }
        }
        finally
        {
            EndlessRun.Levels = null;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        foreach (var r in supplier.Rejected) Console.WriteLine("rejected: " + r);
        double longest = waits.Count == 0 ? 0 : waits.Max();
        Console.WriteLine(string.Create(c, $"endless: {waits.Count} levels, longest wait after Next {longest:0} ms (goal 1000 ms): {(longest <= 1000 ? "met" : "missed")}"));
        return 0;
    }

    static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Hush.Desktop", "bin", "Release", "net10.0", "Hush.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

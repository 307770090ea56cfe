using System.Diagnostics;
using System.Globalization;
using Tidewright.Saves;

namespace Hush.Bench.Profiling;

/// <summary>
/// `--frame-profile` (or `profile`) `[--level N] [--frames F] [--warmup W] [--stress K]`: loads the main scene and a
/// level through the headless host, presses to start play, steers in a slow circle and times every
/// frame (world tick plus the draw list the desktop builds from it), with the bytes the frame
/// allocated and the collections during the run. Without --level every shipped level is profiled.
/// --stress K adds K engine-level characters (rig, animator, agent, capsule, a ray fan mesh rebuilt
/// every frame) to stand in for the enemies a level will hold. Ends with a table of the headless
/// goals on the largest level (bare and with 100 stand-ins) and a line "goals: N met, N missed".
/// </summary>
static class FrameProfiler
{
    public static int Run(string[] args)
    {
        if (!ProfileOptions.TryParse(args, out var options, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var shipped = ShippedLevels();
        if (options.Level is int wanted && Array.IndexOf(shipped, wanted) < 0)
        {
            Console.Error.WriteLine($"--level: there is no level {wanted} (the shipped levels are 0 to {shipped.Length - 1})");
            return 2;
        }
        var levels = options.Level is int one ? new[] { one } : shipped;
        Console.WriteLine($"frame profile: {options.Frames} frames after {options.Warmup} warm-up frames at 60 fps, headless, Release={IsRelease}");
        Console.WriteLine(FrameReport.Header);
        var reports = new List<FrameReport>();
        foreach (int level in levels)
        {
            var report = Profile(level, options);
            if (report == null) return 1;
            Console.WriteLine(report.Row());
            reports.Add(report);
        }

        // the goals are set on the largest level, bare and with 100 stand-in enemies
        var largest = reports[0];
        foreach (var r in reports) if (r.Entities - r.Stress * StressCrowd.EntitiesEach > largest.Entities - largest.Stress * StressCrowd.EntitiesEach) largest = r;
        FrameReport? bare = null, stressed = null;
        foreach (var r in reports)
        {
            if (r.Level != largest.Level) continue;
            if (r.Stress == 0) bare = r;
            if (r.Stress == GoalStress) stressed = r;
        }
        if (bare == null || stressed == null)
        {
            Console.WriteLine($"and for the goals, level {largest.Level} bare and with {GoalStress} stand-ins:");
            bare ??= Profile(largest.Level, options with { Stress = 0 });
            stressed ??= Profile(largest.Level, options with { Stress = GoalStress });
            if (bare == null || stressed == null) return 1;
            if (bare.Stress != options.Stress) Console.WriteLine(bare.Row());
            if (stressed.Stress != options.Stress) Console.WriteLine(stressed.Row());
        }
        Console.WriteLine();
        Console.WriteLine(GoalTable.Print(bare, stressed, reports));
        return 0;
    }

    const int GoalStress = 100;

#if DEBUG
    const bool IsRelease = false;
#else
    const bool IsRelease = true;
#endif

    static int[] ShippedLevels()
    {
        using var host = new HeadlessHost();
        int count = host.World.Assets.Count("Levels");
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = i;
        return result;
    }

    static FrameReport? Profile(int level, ProfileOptions options)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        World.Current = host.World;
        Saves.Reload();
        Saves.Location = level;
        Saves.Level = level;

        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene();
        double sceneMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var map = Map.Instance;
        if (map?.CurrentLevel == null)
        {
            Console.Error.WriteLine($"--level: level {level} did not load (see the log: {string.Join(" | ", host.LogLines)})");
            return null;
        }
        host.Step(2);

        // A second load of the same level, as Next and Restart do: the template is cached by then.
        t0 = Stopwatch.GetTimestamp();
        map.LoadLevel();
        host.Step();
        double levelMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        if (options.Stress > 0) StressCrowd.Add(host.World, map.CurrentLevel!.Entity, options.Stress);

        var rendering = host.World.GetSystem<RenderingSystem>();
        var queue = new RenderQueue();
        var centre = new Vector2(rendering.ViewportWidth / 2f, rendering.ViewportHeight / 2f);
        host.PointerMove(centre);
        host.PointerPress(centre);
        host.Step();
        var status = Interface.Instance?.GameStatus;

        var times = new double[options.Frames];
        var bytes = new long[options.Frames];
        int frame = 0;
        void Frame(bool measured)
        {
            // steer in a circle of 80 px around the press point, one turn every 4 s
            float a = frame++ * (MathF.Tau / 240f);
            host.PointerMove(centre + 80f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.World.Tick(1f / 60f);
            var cam = rendering.MainCamera;
            if (cam != null)
                queue.Build(rendering, cam.Transform.Position,
                    rendering.ViewportHeight / (2f * MathF.Tan(cam.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad)));
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (measured)
            {
                times[frame - options.Warmup - 1] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                bytes[frame - options.Warmup - 1] = after - before;
            }
        }

        for (int i = 0; i < options.Warmup; i++) Frame(false);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        for (int i = 0; i < options.Frames; i++) Frame(true);
        var collections = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        host.PointerRelease();

        return new FrameReport(level, options.Stress, CountEntities(host.World), sceneMs, levelMs, status?.ToString() ?? "-",
            times, bytes, collections, queue.Opaque.Length + queue.Outlined.Length + queue.Transparent.Length);
    }

    static int CountEntities(World world)
    {
        int n = 0;
        foreach (var root in world.Scene.Roots) n += CountBelow(root.Transform);
        return n;
    }

    static int CountBelow(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountBelow(t.GetChild(i));
        return n;
    }
}

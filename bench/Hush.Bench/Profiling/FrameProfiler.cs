using System.Diagnostics;
using System.Globalization;
using Tidewright.Saves;

namespace Hush.Bench.Profiling;

/// <summary>
/// `profile` (or `--frame-profile`) `[--level N] [--frames F] [--warmup W] [--stress K] [--bot-minutes M]`: first loads
/// every shipped level once in this fresh process, as Next does (the first of them pays the
/// process's cold start), then profiles frames on one level (--level, else the largest shipped
/// level by entities): loads the main scene and the level through the headless host, presses to
/// start play, steers in a slow circle and times every frame (world tick plus the draw list the
/// desktop builds from it), with the bytes the frame allocated and the collections during the run.
/// --stress K adds K engine-level characters (rig, animator, agent, capsule, a ray fan mesh rebuilt
/// every frame) to stand in for the enemies a level will hold. Ends with a table of the goals (the
/// level bare and with 100 stand-ins, one enemy's cone against its bare ray casts, the longest
/// level load, the gen-2 collections of an M-minute bot session (default 10, 0 leaves it out), the
/// peak working set) and a line "N passed, N failed" counting goals met and missed.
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
        if (options.Level is int wanted && !shipped.Contains(wanted))
        {
            Console.Error.WriteLine($"--level: there is no level {wanted} (the shipped levels are {string.Join(", ", shipped)})");
            return 2;
        }
        Console.WriteLine($"frame profile: {options.Frames} frames after at least {options.Warmup} warm-up frames (and until no code is being recompiled) at 60 fps, headless, Release={IsRelease}");

        var loads = LevelLoads.Sweep(shipped);
        if (loads == null) return 1;
        Console.WriteLine(loads.Describe());
        int level = options.Level ?? loads.Largest;

        Console.WriteLine(FrameReport.Header);
        var reports = new List<FrameReport>();
        foreach (int stress in options.Stress == 0 ? new[] { 0, GoalStress } : new[] { 0, options.Stress, GoalStress })
        {
            if (reports.Exists(r => r.Stress == stress)) continue;
            var report = Profile(level, options with { Stress = stress });
            if (report == null) return 1;
            Console.WriteLine(report.Row());
            reports.Add(report);
        }
        var bare = reports.Find(r => r.Stress == 0)!;
        var stressed = reports.Find(r => r.Stress == GoalStress)!;

        ConeFigures? cone = null;
        using (var rays = ConeRays.TryCreate(level))
            if (rays != null)
            {
                var (ratio, rebuildUs, bareUs, bytes) = rays.Measure();
                cone = new ConeFigures(ratio, rebuildUs, bareUs, bytes);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"one cone on level {level} ({rays.RaysCut} of {rays.Cone.mesh!.VertexCount - 1} rays cut short): rebuild {rebuildUs:F2} us, bare Jitter2 casts {bareUs:F2} us, {bytes:F1} B per rebuild"));
            }

        BotSessionFigures? session = null;
        if (options.BotMinutes > 0)
        {
            var s = BotSession.Play(options.BotMinutes);
            session = s;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bot session from level 0: {s.GameMinutes:0.0} minutes of game time in {s.WallSeconds:0.0} s, {s.Levels} levels ended, {s.Won} won; collections gen-0 {s.Gen0}, gen-1 {s.Gen1}, gen-2 {s.Gen2}"));
        }

        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine();
        Console.WriteLine(GoalTable.Print(bare, stressed, reports, loads, cone, session, peak));
        return 0;
    }

    const int GoalStress = 100;

#if DEBUG
    const bool IsRelease = false;
#else
    const bool IsRelease = true;
#endif

    /// <summary>The numbers of the level templates there are (Levels/Level_N), in order; a gap is no level.</summary>
    static List<int> ShippedLevels()
    {
        using var host = new HeadlessHost();
        var numbers = new List<int>();
        foreach (var path in host.World.Assets.List("Levels", ".json"))
            if (path.StartsWith("Levels/Level_", StringComparison.Ordinal)
                && int.TryParse(path.AsSpan("Levels/Level_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                numbers.Add(n);
        numbers.Sort();
        return numbers;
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
        int frame = 0, measuredFrame = 0;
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
                times[measuredFrame] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                bytes[measuredFrame++] = after - before;
            }
        }

        // Warm up for W frames, then on until the runtime has stopped recompiling hot code in the
        // background (no method compiled for 120 frames in a row, at most 10 s): the game reaches
        // that state within its first seconds, and frames of not yet optimised code are no steady state.
        for (int i = 0; i < options.Warmup; i++) Frame(false);
        long warmStart = Stopwatch.GetTimestamp(), compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int quiet = 0; quiet < 120 && Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 10;)
        {
            Frame(false);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
            if (quiet == 0) Thread.Sleep(1);  // lets the background compiler catch up
        }
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var steps = options.TraceAllocations ? host.World.GetSystem<StepAllocations>() : null;
        for (int i = 0; i < options.Frames; i++)
        {
            steps?.BeginFrame();
            Frame(true);
            if (steps == null) continue;
            steps.EndFrame();
            if (bytes[i] != 0) Console.WriteLine($"  level {level} + {options.Stress}, frame {frame}: {bytes[i]} B ({steps.Describe()})");
        }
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

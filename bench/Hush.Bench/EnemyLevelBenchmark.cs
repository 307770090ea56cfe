using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tidewright.Saves;

namespace Hush.Bench;

/// <summary>
/// A 40 x 60 m level with 30 zombies from the shipped template, each walking a 4 m square route
/// beside a wall its cone runs into: cones rebuilt every frame (61 rays each), agents moving,
/// animators running. `Frame` is one frame; `Measure` times single frames for the median and p99.
/// </summary>
[MemoryDiagnoser]
public class EnemyLevelBenchmark
{
    const int Enemies = 30;
    HeadlessHost _host = null!;

    public static HeadlessHost Build()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        Saves.Reload();
        host.LoadScene();
        var root = new Entity("EnemyLevel");
        var surface = root.AddComponent<NavSurface>();
        surface.AgentRadius = 0.3f;
        BenchLevels.StaticBox(root, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 60));
        var zombie = Resources.Load<Template>("Prefabs/Enemies/Zombie")!;
        for (int i = 0; i < Enemies; i++)
        {
            var centre = new Vector3(-15 + 7.5f * (i % 5), 0, -25 + 10 * (i / 5));
            BenchLevels.StaticBox(root, centre + new Vector3(0, 0.7f, 3.2f), new Vector3(4, 1.4f, 0.3f));
            var route = new Entity("Route" + i, root);
            route.Transform.Position = centre;
            var path = route.AddComponent<VertexPath>();
            path.Points = [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)];
            var enemy = zombie.Instantiate(route.Transform);
            enemy.Transform.Position = centre + new Vector3(-2, 0, -2);
        }
        host.Step(600);  // past the bake, the first paths and list growth: steady state
        return host;
    }

    [GlobalSetup]
    public void Setup() => _host = Build();

    [Benchmark]
    public void Frame() => _host.World.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Times `frames` single frames: median and p99 in milliseconds, and bytes allocated per frame.</summary>
    public static (double medianMs, double p99Ms, double bytesPerFrame, int walking, int cones) Measure(int frames = 3000)
    {
        using var host = Build();
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.World.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // What was measured: enemies walking and cones drawn at the end.
        var enemies = host.World.Scene.FindAll<EnemyCore>();
        int walking = enemies.Count(e => e._ai!.Velocity.Length() > 0.1f);
        int cones = enemies.Count(e => e.Vision.mesh is { VertexCount: 62 });
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)allocated / frames, walking, cones);
    }
}

using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// 50 agents walking the 40 x 60 m level, each sent to a new seeded point when it arrives; one
/// operation is 1,000 frames at 60 fps (physics steps, navigation, separation), reported per frame.
/// </summary>
[MemoryDiagnoser]
public class AgentsBenchmark
{
    const int Frames = 1000;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var random = new Random(21);
        var surface = BenchLevels.NavLevel(random);
        for (int i = 0; i < 50; i++)
        {
            var e = new Entity("Agent" + i, surface.Entity);
            e.Transform.Position = BenchLevels.RandomFloorPoint(random);
            var agent = e.AddComponent<NavAgent>();
            agent.Speed = 1.5f;
            agent.Radius = 0.3f;
            var collider = e.AddComponent<CapsuleCollider>();
            collider.Radius = 0.3f;
            collider.Height = 1.8f;
            collider.Center = new Vector3(0, 0.9f, 0);
            var w = e.AddComponent<Wanderer>();
            w.Points = new Vector3[64];
            for (int k = 0; k < w.Points.Length; k++) w.Points[k] = BenchLevels.RandomFloorPoint(random);
        }
        _host.Step(600);   // past the first bake and list growth: steady state
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        World.Current = _host.World;
        for (int i = 0; i < Frames; i++) _host.World.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

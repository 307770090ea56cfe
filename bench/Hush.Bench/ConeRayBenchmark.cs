using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// One patrolling enemy's cone on level 2 (61 rays, 3 m): its rebuild against the bare Jitter2
/// casts it needs (the ratio column; goal at most 1.2). "Default" is the shipped obstacle mask (a
/// sight layer, so one cast serves both rays); "Everything" includes a layer sight rays skip, so
/// each fan ray needs two casts. The allocation column shows the rebuild allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ConeRayBenchmark
{
    ConeRays _cone = null!;

    [Params("Default", "Everything")]
    public string ObstacleMask { get; set; } = "Default";

    [GlobalSetup]
    public void Setup() =>
        _cone = ConeRays.TryCreate(2, ObstacleMask == "Everything" ? LayerMask.Everything : null)
                ?? throw new InvalidOperationException("level 2 has no vision cone");

    [Benchmark(Baseline = true)]
    public int BareJitter2Casts() => _cone.BareCasts();

    [Benchmark]
    public void ConeRebuild()
    {
        World.Current = _cone.Cone.Entity.World;
        _cone.Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => _cone.Dispose();
}

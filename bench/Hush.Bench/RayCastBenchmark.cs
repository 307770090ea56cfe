/*
 * Measures what the engine's ray and line queries cost on top of the physics library's own tree
 * query. Setup builds the scene and precomputes origins and directions, so no random numbers are
 * drawn in the timed loops. The three benchmarks then walk the same arrays and count hits.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;

namespace Hush.Bench;

/// <summary>
/// 6,000 rays (50 m, from 0.5-2.5 m up, nearly level) against 300 static boxes on a 100 x 100 m
/// ground, through Physics.RayCast and straight through Jitter2's tree with no filters. Times are
/// per ray; the ratio column compares the wrapper with raw Jitter2.
/// </summary>
[MemoryDiagnoser]
public class RayCastBenchmark
{
    const int Rays = 6000;
    HeadlessHost _host = null!;
    Jitter2.World _jitter = null!;
    readonly Vector3[] _origins = new Vector3[Rays], _directions = new Vector3[Rays];
    /// <summary>
    /// Storing and returning the count gives the casts a visible result, so the loops cannot be
    /// dropped as dead code.
    /// </summary>
    public int Hits;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The level builder gets this same generator before the rays do, so any change in how much
        // it draws also changes the rays.
        var random = new Random(42);
        BenchLevels.RayLevel(random);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(-45 + 90 * random.NextSingle(), 0.5f + 2 * random.NextSingle(), -45 + 90 * random.NextSingle());
            float a = 2 * MathF.PI * random.NextSingle();
            // The slope is at most 0.05 either way before normalising, about 2.5 m over the 50 m
            // range.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.05f + 0.1f * random.NextSingle(), MathF.Sin(a)));
        }
        _host.Step(3);
        _jitter = PhysicsSystem.Of(_host.World).JitterWorld;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int RawJitter2()
    {
        int hits = 0;
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            // The conversion to JVector is inside the timed loop and so is part of the baseline.
            JVector o = _origins[i], d = _directions[i];
            if (tree.RayCast(o, d, 50f, null, null, out _, out _, out _)) hits++;
        }
        return Hits = hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRayCast()
    {
        // Physics.RayCast takes no world argument, so the current world is set to this host's
        // first.
        World.Current = _host.World;
        int hits = 0;
        int mask = Physics.DefaultRaycastMask;
        for (int i = 0; i < Rays; i++)
            if (Physics.RayCast(_origins[i], _directions[i], 50f, mask, out _)) hits++;
        return Hits = hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsLineCast()
    {
        World.Current = _host.World;
        int hits = 0;
        int mask = Physics.DefaultRaycastMask;
        // The end point covers the same 50 m as the ray; working it out is part of the measured
        // time.
        for (int i = 0; i < Rays; i++)
            if (Physics.LineCast(_origins[i], _origins[i] + _directions[i] * 50f, mask, out _)) hits++;
        return Hits = hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

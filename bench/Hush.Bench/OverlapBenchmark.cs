/*
 * Runs two kinds of overlap query over one fixed set of seeded points in a level that holds still.
 * Setup draws the level, the enemy capsules, the query points and the box turns from a single
 * generator, so an extra draw anywhere shifts everything after it. Each benchmark then loops over
 * the same arrays and returns its total, which also goes to a public field so the work has a
 * visible result.
 */
using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// The player's attack scan and the radar's box test: OverlapSphere (r 0.8, layer 10) and
/// CheckBox (a flat 5 x 4.5 m fan box) at 1,000 points on the ray level with 60 enemy hit
/// volumes added. Times are per query.
/// </summary>
[MemoryDiagnoser]
public class OverlapBenchmark
{
    const int Queries = 1000;
    HeadlessHost _host = null!;
    readonly Vector3[] _points = new Vector3[Queries];
    readonly Quaternion[] _turns = new Quaternion[Queries];
    readonly List<Collider> _results = new(16);
    public int Found;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new Random(7);
        BenchLevels.RayLevel(random);
        for (int i = 0; i < 60; i++)
        {
            var e = new Entity("Enemy") { Layer = 10 };
            e.Transform.Position = new Vector3(-45 + 90 * random.NextSingle(), 0.9f, -45 + 90 * random.NextSingle());
            var c = e.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1.8f;
        }
        for (int i = 0; i < Queries; i++)
        {
            _points[i] = new Vector3(-45 + 90 * random.NextSingle(), 0.9f, -45 + 90 * random.NextSingle());
            _turns[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2 * MathF.PI * random.NextSingle());
        }
        _host.Step(3);
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        // The static query calls take no world, so this host's world is made current first.
        World.Current = _host.World;
        int found = 0;
        for (int i = 0; i < Queries; i++) found += Physics.OverlapSphere(_points[i], 0.8f, 1 << 10, _results);
        return Found = found;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int CheckBox()
    {
        World.Current = _host.World;
        int found = 0;
        // Half extents: 2.5 and 2.25 give the 5 x 4.5 m box. With no height it lies at y 0.9,
        // above the ground's top at 0.
        var half = new Vector3(2.5f, 0, 2.25f);
        for (int i = 0; i < Queries; i++)
            if (Physics.CheckBox(_points[i], half, _turns[i], ~(1 << 9))) found++;
        return Found = found;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

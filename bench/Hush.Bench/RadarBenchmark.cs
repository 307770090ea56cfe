using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// One frame of 40 security cameras with radar fans. Idle: nothing near any fan, so no ray is
/// cast. Cut: a crate slides through every fan, so each instance casts and re-uploads its fan
/// on its own frames of the two parities.
/// </summary>
[MemoryDiagnoser]
public class RadarBenchmark
{
    sealed class Slider : Behaviour
    {
        public Vector3 Origin;
        float _t;
        public override void OnFrame()
        {
            _t += Time.Delta;
            Transform.Position = Origin + new Vector3(MathF.Sin(_t * 2f) * 1.5f, 0, 0);
        }
    }

    HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Cut;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var camera = Resources.Load<Template>("Prefabs/SecurityCamera")!;
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(i % 8 * 7f, 0, i / 8 * 8f);
            camera.Instantiate(at, Quaternion.Identity);
            if (!Cut) continue;
            var crate = new Entity("Crate");
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1, 0.8f);
            crate.AddComponent<Slider>().Origin = at + new Vector3(0, 0.5f, 2.5f);
        }
        _host.Step(120);  // past the first builds and list growth: steady state
    }

    [Benchmark]
    public void Tick() => _host.World.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

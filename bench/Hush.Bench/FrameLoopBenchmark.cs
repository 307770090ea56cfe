using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>One World.Tick over 2,000 entities, each with one trivial per-frame component.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    sealed class Spinner : Behaviour
    {
        float _angle;
        public override void OnFrame()
        {
            _angle += 90f * Time.Delta;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    HeadlessHost _host = null!;

    [Params(2000)]
    public int Entities;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < Entities; i++) new Entity($"e{i}").AddComponent<Spinner>();
        _host.Step(120);  // past starts and list growth: steady state
    }

    [Benchmark]
    public void Tick() => _host.World.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

using BenchmarkDotNet.Attributes;
using Tidewright.Saves;

namespace Hush.Bench;

/// <summary>One frame of the shipped main scene in the menu (UI layout, draw list, pointer routing) with level 0 loaded.</summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Saves.Reload();
        _host.LoadScene();
        _host.PointerMove(new Vector2(640, 360));
        _host.Step(120);
    }

    [Benchmark]
    public void Tick() => _host.World.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

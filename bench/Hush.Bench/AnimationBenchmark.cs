using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// 100 humanoids on the enemy controller, walking, running and idling at different phases, a
/// quarter of them striking on the upper body and some screaming now and then, stepped 1,000
/// frames per operation: the figures are per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AnimationBenchmark
{
    public const int Characters = 100;
    public const int FramesPerOperation = 1000;

    HeadlessHost _host = null!;
    readonly List<Animator> _animators = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var controller = _host.World.Assets.Load<AnimatorController>("Animations/Enemy")
                         ?? throw new InvalidOperationException("Animations/Enemy is missing from the bench's Assets folder");
        for (int i = 0; i < Characters; i++)
        {
            var root = new Entity(_host.World, "Enemy " + i);
            root.Transform.LocalPosition = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            HumanoidRig.Build(root);
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            a.SetFloat("MoveState", i % 3 * 0.5f);
            a.Play("Movement", 0, i % 8 * 0.1f);
            a.Play("Movement", 1, i % 8 * 0.1f);
            _animators.Add(a);
        }
        _host.Step(120);  // every binding, pose buffer and first transition done before measuring
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void HundredHumanoids()
    {
        for (int f = 0; f < FramesPerOperation; f++)
        {
            _frame++;
            if (_frame % 30 == 0)
            {
                // a quarter strike every half second; one in ten screams every five seconds
                for (int i = 0; i < _animators.Count; i += 4) _animators[i].SetTrigger("Attack");
                if (_frame % 300 == 0) for (int i = 1; i < _animators.Count; i += 10) _animators[i].SetTrigger("Scream");
            }
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

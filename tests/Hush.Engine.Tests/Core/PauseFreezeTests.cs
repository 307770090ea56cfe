using System.Collections;

namespace Hush.Engine.Tests.Core;

/// <summary>Time.Scale 0, as the pause menu sets it: nothing that runs on game time moves, and all of it picks up where it was.</summary>
public sealed class PauseFreezeTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly Probe _owner;
    readonly List<string> _log = new();

    public PauseFreezeTests()
    {
        Probe.Journal = new();
        _owner = new Entity("owner").AddComponent<Probe>();
    }

    public void Dispose() => _host.Dispose();

    IEnumerator Timed()
    {
        yield return Wait.Seconds(0.5f);
        _log.Add("timed");
    }

    IEnumerator EveryFrame()
    {
        for (int i = 0; ; i++)
        {
            _log.Add($"frame{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_pause_freezes_timers_routines_tweens_delayed_destroys_and_physics_time()
    {
        _host.Step();
        var box = new Entity("box");
        box.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var doomed = new Entity("doomed");
        doomed.Destroy(0.5f);
        _owner.StartRoutine(Timed());
        _owner.StartRoutine(EveryFrame());
        _host.Step(2);
        var before = (box.Transform.LocalPosition.X, Time.Elapsed, _log.Count);

        Time.Scale = 0f;
        _host.Step(30);  // three seconds of real time
        Assert.Equal(before, (box.Transform.LocalPosition.X, Time.Elapsed, _log.Count));
        Assert.True(doomed.IsAlive());
        Assert.DoesNotContain("timed", _log);

        Time.Scale = 1f;
        _host.Step(3);
        Assert.Contains("timed", _log);
        Assert.False(doomed.IsAlive());
        Assert.Equal(before.X + 3f, box.Transform.LocalPosition.X, 3);
        Assert.Equal("frame5", _log[^1]);  // the per-frame routine lost no step and took none while paused
    }
}

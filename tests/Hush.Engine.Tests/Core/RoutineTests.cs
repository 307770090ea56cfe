/*
 * Checks on which frame each kind of wait lets a routine go on. The constructor puts one owner
 * component in a headless world, most tests hand a list of waits to Steps, and the host is then
 * stepped by hand while _log collects what ran and when. xUnit builds a new instance for each test
 * case, so the log and the host start afresh and frame numbers can be compared as absolute values.
 */
using System.Collections;

namespace Hush.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// This initializer runs before the constructor body, so a world exists by the time the owner
    /// entity is made.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly Probe _owner;
    readonly List<string> _log = new();

    public RoutineTests()
    {
        // The journal belongs to the thread, not to the test, so a new list drops entries left by
        // earlier tests on the same thread.
        Probe.Journal = new();
        _owner = new Entity("owner").AddComponent<Probe>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Nothing here runs until the routine is first advanced. Steps(null, Wait.Frame) then logs
    /// step0, step1@1 and step2@2. A single bare null would be taken as the array itself, so null
    /// waits are passed together with others.
    /// </summary>
    IEnumerator Steps(params object?[] waits)
    {
        _log.Add("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void First_step_runs_inside_start_routine_and_a_frame_wait_resumes_next_frame()
    {
        _owner.StartRoutine(Steps(null, Wait.Frame));
        Assert.Equal(["step0"], _log);
        _host.Step();
        _host.Step();
        Assert.Equal(["step0", "step1@1", "step2@2"], _log);
    }

    [Fact]
    public void Seconds_wait_sums_frame_times_from_the_next_frame_on()
    {
        var r = _owner.StartRoutine(Steps(Wait.Seconds(0.25f)));
        _host.Step(2);
        Assert.False(r.IsDone);          // 0.2 s counted
        // The third frame brings the sum to 0.3 s, the first value to reach 0.25 s.
        _host.Step();
        Assert.Equal(["step0", "step1@3"], _log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_no_time_resumes_on_the_next_frame_not_inside_the_yield(float seconds)
    {
        // Two waits in a row show that each costs a full frame; if they were passed inside the
        // yield, all steps would be logged at frame 0.
        var r = _owner.StartRoutine(Steps(Wait.Seconds(seconds), Wait.Seconds(seconds)));
        Assert.Equal(["step0"], _log);
        _host.Step(2);
        Assert.Equal(["step0", "step1@1", "step2@2"], _log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(60, 1.5f)]
    [InlineData(30, 1f)]
    [InlineData(120, 2f)]
    public void Seconds_wait_ends_on_the_frame_that_reaches_the_time_despite_float_frame_times(int fps, float seconds)
    {
        _host.FrameTime = 1f / fps;
        var r = _owner.StartRoutine(Steps(Wait.Seconds(seconds)));
        // 1.5 s at 60 frames a second is 90 frames: not done after 89, done after 90. Rounding
        // keeps a product just under a whole number from being cut down by the cast.
        int frames = (int)MathF.Round(seconds * fps);
        _host.Step(frames - 1);
        Assert.False(r.IsDone);
        _host.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_started_during_a_frame_waits_for_the_next_frame_like_one_started_outside()
    {
        bool started = false;
        _owner.OnFrameAction = p =>
        {
            // The action is called on every frame, so the flag keeps it to one routine.
            if (started) return;
            started = true;
            p.StartRoutine(Steps(Wait.Frame, Wait.Seconds(0)));  // the routine phase of this same frame comes later
        };
        _host.Step();
        Assert.Equal(["step0"], _log);
        _host.Step(2);
        Assert.Equal(["step0", "step1@2", "step2@3"], _log);
    }

    [Fact]
    public void Condition_waits_are_tested_at_once_then_once_per_frame()
    {
        bool open = true;
        _owner.StartRoutine(Steps(Wait.Until(() => open), Wait.While(() => !open)));
        Assert.Equal(["step0", "step1@0", "step2@0"], _log);  // both already hold: no wait at all

        _log.Clear();
        open = false;
        int tests = 0;
        // The counter shows when the condition is asked: once inside StartRoutine, then once in
        // each of three closed frames, which makes 4.
        _owner.StartRoutine(Steps(Wait.Until(() => { tests++; return open; })));
        Assert.Equal(1, tests);
        _host.Step(3);
        Assert.Equal(4, tests);
        open = true;
        _host.Step();
        Assert.Equal(["step0", "step1@4"], _log);
    }

    [Fact]
    public void A_nested_enumerator_runs_inline_and_the_outer_resumes_when_it_ends()
    {
        IEnumerator Inner()
        {
            _log.Add("inner0");
            yield return null;
            _log.Add("inner1");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add($"outer@{Time.FrameCount}");
        }
        _owner.StartRoutine(Outer());
        Assert.Equal(["inner0"], _log);
        // One frame ends the inner routine and resumes the outer one, hence outer@1 and not
        // outer@2.
        _host.Step();
        Assert.Equal(["inner0", "inner1", "outer@1"], _log);
    }

    [Fact]
    public void Waiting_on_another_routine_handle_resumes_after_it_finishes()
    {
        var child = _owner.StartRoutine(Steps(Wait.Seconds(0.2f)));
        IEnumerator Parent()
        {
            yield return child;
            _log.Add("parent");
        }
        _owner.StartRoutine(Parent());
        // The child ends on frame 2. Whether the parent resumes on that frame or the next is left
        // open; only its place after the child is checked.
        _host.Step(2);
        Assert.Contains("step1@2", _log);
        _host.Step();
        Assert.Equal("parent", _log[^1]);
    }

    [Fact]
    public void Routines_end_on_destroy_and_on_deactivation()
    {
        var doomed = _owner.StartRoutine(Steps(null, null, null));
        _owner.Entity.SetActive(false);
        Assert.True(doomed.IsDone);
        _owner.Entity.SetActive(true);
        var second = _owner.StartRoutine(Steps(null, null, null));
        _owner.Entity.Destroy();
        _host.Step();
        Assert.True(second.IsDone);
        // These frames would show a routine that lived on. Two step0 entries mean that
        // reactivating did not restart the first one, and a single step1 from the frame of the
        // destroy is allowed.
        _host.Step(3);
        Assert.Equal(2, _log.Count(l => l == "step0"));
        Assert.DoesNotContain(_log, l => l.StartsWith("step2"));
    }

    [Fact]
    public void A_cached_wait_object_can_be_yielded_again_and_again()
    {
        // The wait equals one frame time, so five frames give five laps only if each yield counts
        // from zero again.
        var tick = Wait.Seconds(0.1f);
        int laps = 0;
        IEnumerator Loop()
        {
            while (true) { yield return tick; laps++; }
        }
        _owner.StartRoutine(Loop());
        _host.Step(5);
        Assert.Equal(5, laps);
    }
}

/*
 * Checks the engine's clock against a reference worked out in the test. The theory feeds one frame
 * time per step to a host running a timed wait, a delayed destroy, a tween and a physics counter,
 * and compares them with the reference after each step. The other tests cover frame times and time
 * scales that cannot be used as given.
 */
using System.Collections;

namespace Hush.Engine.Tests.Core;

/// <summary>
/// Frames of no time, of a second, of a long stall, and very many tiny frames: timed waits, delayed
/// destroys, tweens and physics steps must all follow the game clock (frame time cut to 1/3 s).
/// </summary>
public class FrameTimeEdgeTests
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// The test's own copies of the engine's limits. A frame cut to 1/3 s holds 16 physics steps of
    /// 0.02 s, of which 8 run.
    /// </summary>
    const double Cut = 1.0 / 3.0, PhysicsDelta = 0.02;
    const int MaxSteps = 8;

    /// <summary>
    /// Apart from "0 s", each pattern adds up to 2 s of game time after the cut, enough for the
    /// longest timer of 1 s.
    /// </summary>
    static double[] Frames(string pattern) => pattern switch
    {
        "0 s" => Repeat(0, 600),
        "1 s" => Repeat(1, 6),
        "10 s" => Repeat(10, 6),
        "1e-4 s" => Repeat(1e-4, 20_000),
        "60 fps with a 10 s stall" => [.. Repeat(1.0 / 60, 20), 10, .. Repeat(1.0 / 60, 80)],
        _ => throw new ArgumentException(pattern),
    };

    static double[] Repeat(double frame, int count) => Enumerable.Repeat(frame, count).ToArray();

    public static TheoryData<string, double> Cases()
    {
        var data = new TheoryData<string, double>();
        foreach (var p in new[] { "0 s", "1 s", "10 s", "1e-4 s", "60 fps with a 10 s stall" })
            foreach (double seconds in new[] { 0.02, 0.5, 1 })
                data.Add(p, seconds);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Timed_waits_delayed_destroys_tweens_and_physics_steps_follow_the_game_clock(string pattern, double timer)
    {
        float seconds = (float)timer;
        var frames = Frames(pattern);
        using var host = new HeadlessHost(frameTime: 0);
        var counter = new Entity("counter").AddComponent<StepCounter>();
        // -1 means it has not happened. With frames of 0 s nothing falls due, and all the marks
        // must still be -1 at the end.
        long resumedAt = -1, completedAt = -1, destroyedAt = -1;
        counter.StartRoutine(WaitThen(seconds, () => resumedAt = Time.FrameCount));
        var doomed = new Entity("doomed");
        doomed.Destroy(seconds);
        float value = 0;
        Tween.To(() => value, v => value = v, 1f, seconds).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);

        // The reference clock, in exact decimal frame times.
        double clock = 0, backlog = 0;
        long due = -1;
        int steps = 0;
        for (int k = 1; k <= frames.Length; k++)
        {
            double game = Math.Min(frames[k - 1], Cut);
            clock += game;
            backlog += game;
            // The small addition absorbs rounding: 200 frames of 1e-4 s may sum to just under 0.02
            // and must still count as one step.
            int n = (int)Math.Floor(backlog / PhysicsDelta + 1e-9);
            // Past the limit the remaining backlog is dropped, so a stall is not caught up in
            // later frames.
            if (n > MaxSteps) { n = MaxSteps; backlog = 0; }
            else backlog -= n * PhysicsDelta;
            steps += n;
            // First frame at which the timer is over. In the stall pattern a 0.5 s timer falls due
            // on frame 21, the stall itself, as the clock goes from 0.333 to 0.667.
            if (due < 0 && clock >= seconds - 1e-9) due = k;

            host.FrameTime = (float)frames[k - 1];
            host.Step();
            if (destroyedAt < 0 && doomed.IsDestroyed) destroyedAt = k;
            Assert.Equal(clock, Time.Elapsed, 1e-5);
            Assert.Equal(Math.Min(1, clock / seconds), value, 1e-4);
            Assert.Equal(steps, counter.Steps);
        }
        Assert.Equal((due, due, due), (resumedAt, destroyedAt, completedAt));
    }

    /// <summary>
    /// Zero-length frames would not bring the clock any nearer to one second. The refusal comes
    /// before any frame is run, so the count stays 0.
    /// </summary>
    [Fact]
    public void Stepping_seconds_with_frames_of_no_time_is_refused_rather_than_endless()
    {
        using var host = new HeadlessHost(frameTime: 0);
        var e = Assert.Throws<InvalidOperationException>(() => host.StepSeconds(1));
        Assert.Contains("frame time above zero", e.Message);
        Assert.Equal(0, Time.FrameCount);
    }

    static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>
    /// Infinity counts as no time and is not cut to 1/3 s as the finite 5 s is. A scale of -2 reads
    /// back as 0, so the following tick has no delta.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 1f / 3)]
    public void A_frame_time_that_is_no_time_counts_as_none_and_a_negative_time_scale_as_a_stop(float realDelta, float delta)
    {
        using var world = new World(new WorldOptions());
        world.Tick(realDelta);
        Assert.Equal(delta, Time.Delta, 6);
        Assert.Equal(delta, (float)Time.Elapsed, 6);
        Time.Scale = -2;
        Assert.Equal(0f, Time.Scale);
        world.Tick(0.1f);
        Assert.Equal(0f, Time.Delta);
    }
}

/*
 * Plays tweens in a headless world at 0.1 s a frame and checks values, completion and lifetime.
 * Each test starts its tweens, steps the host to a chosen moment, usually halfway and then the
 * end, and compares the target with a value worked out by hand. Tweens advance only inside Step,
 * so frame count times frame time gives the position on the curve.
 */
namespace Hush.Engine.Tests.Core;

public class TweenTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Float_and_vector_tweens_reach_their_end_values_and_complete_once()
    {
        float f = 2;
        int completions = 0;
        Tween.To(() => f, v => f = v, 10f, 0.5f).OnComplete(() => completions++);
        var t = new Entity("t").Transform;
        t.TweenLocalMove(new Vector3(1, 2, 3), 0.3f).SetEase(Ease.InOutCubic);
        _host.Step(2);
        // At 0.2 of 0.5 s the default ease stands at 1 - 0.6² = 0.64, so f is about 7.12, well
        // inside both ends.
        Assert.InRange(f, 2.01f, 9.99f);
        _host.Step(10);
        // Exact equality is meant here: the last write must be the end value itself, not a rounded
        // point on the curve.
        Assert.Equal(10f, f);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Frame times such as 1/60 s are not exact in float, so the completion must tolerate a sum
    /// that falls a hair short of the duration.
    /// </summary>
    [Theory]
    [InlineData(60, 1f)]
    [InlineData(60, 0.3f)]
    [InlineData(30, 1f)]
    public void A_tween_completes_on_the_frame_that_reaches_its_duration_despite_float_frame_times(int fps, float duration)
    {
        _host.FrameTime = 1f / fps;
        bool done = false;
        float f = 0;
        Tween.To(() => f, v => f = v, 1f, duration).OnComplete(() => done = true);
        _host.Step((int)MathF.Round(duration * fps) - 1);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        float f = 0;
        Tween.To(() => f, v => f = v, 1f, 1f);
        _host.Step(5);   // t = 0.5 → 1 - 0.25
        Assert.Equal(0.75f, f, 4);
    }

    [Fact]
    public void Shortest_way_rotation_turns_through_the_small_angle_and_euler_way_through_the_angles()
    {
        var a = new Entity("a").Transform;
        a.LocalEulerAngles = new Vector3(0, 350, 0);
        a.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var b = new Entity("b").Transform;
        b.TweenLocalRotate(new Vector3(0, 270, 0), 1f, shortestWay: false).SetEase(Ease.Linear);
        _host.Step(5);
        // DeltaAngle is used because the yaw may read just under 360 as well as just over 0 at
        // this point.
        Assert.Equal(0f, MathX.DeltaAngle(0, a.LocalEulerAngles.Y), 2);   // through 0, not through 180
        // The shortest way would go back by 90 degrees and stand at 315 here, so 135 tells the two
        // modes apart.
        Assert.Equal(135f, b.LocalEulerAngles.Y, 2);                      // halfway along 0 → 270
        _host.Step(5);
        Assert.Equal(10f, a.LocalEulerAngles.Y, 2);
        Assert.Equal(270f, b.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Jump_ends_exactly_at_its_end_point_and_is_airborne_between()
    {
        var t = new Entity("j").Transform;
        t.TweenLocalJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        _host.Step(5);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        // Halfway through the single jump is its peak, so y equals the jump height of 2.
        Assert.Equal(2f, t.LocalPosition.Y, 3);
        _host.Step(5);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Tween_stops_silently_when_its_target_is_destroyed()
    {
        var e = new Entity("gone");
        int completions = 0;
        e.Transform.TweenScale(new Vector3(3), 0.5f).OnComplete(() => completions++);
        _host.Step();
        e.Destroy();
        _host.Step(10);
        Assert.Equal(0, completions);
        // The dead tween must also leave the world's list, not just keep quiet.
        Assert.Equal(0, _host.World.Tweens.Count);
    }

    [Fact]
    public void A_second_tween_on_the_same_target_does_not_cancel_the_first()
    {
        var t = new Entity("t").Transform;
        var first = t.TweenLocalMove(new Vector3(5, 0, 0), 0.5f);
        var second = t.TweenScale(new Vector3(2), 0.5f);
        var third = t.TweenLocalMove(new Vector3(0, 0, 5), 1f);
        // At 0.6 s the two 0.5 s tweens have ended and the 1 s move is still running.
        _host.Step(6);
        Assert.True(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.True(third.IsActive);
        _host.Step(5);
        // The first move ended at (5, 0, 0); the third outlives it and therefore has the last word
        // on the position.
        Assert.Equal(new Vector3(0, 0, 5), t.LocalPosition);
    }
}

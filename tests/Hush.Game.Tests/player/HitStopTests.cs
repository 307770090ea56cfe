using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

/// <summary>The freeze of a landed blow, and the "reduce motion" choice that leaves it, the shake and the kill slow motion out.</summary>
[Collection(GameCollection.Name)]
public sealed class HitStopTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landed_blow_freezes_time_briefly_and_reduced_motion_leaves_out_the_freeze_the_shake_and_the_slow_motion(bool reduced)
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4));
        arena.Play();
        ReducedMotion.Set(reduced);
        arena.Host.Step();

        double before = Time.Elapsed;
        HitStop.Land();
        Assert.Equal(reduced ? 1f : HitStop.FrozenScale, Time.Scale);
        arena.Host.Step(2);
        Assert.Equal(reduced, Time.Elapsed - before > arena.Host.FrameTime);  // held, or not at all
        // then it catches up: half a second on, the game is where it would have been
        arena.Host.StepSeconds(0.5f - 2 * arena.Host.FrameTime);
        Assert.Equal(0.5, Time.Elapsed - before, 1e-3);
        Assert.Equal(1f, Time.Scale);
        Assert.False(arena.Host.World.GetSystem<HitStop>().IsActive);

        KillSlowMotion.Begin(Character);
        Assert.Equal(reduced ? 1f : KillSlowMotion.SlowScale, Time.Scale);
        arena.Host.StepSeconds(KillSlowMotion.Hold + KillSlowMotion.Release + 0.05f);
        Assert.Equal(1f, Time.Scale);

        Haptics.Heavy();
        arena.Host.Step();
        var haptics = arena.Host.World.GetSystem<HapticsSystem>();
        Assert.NotEmpty(haptics.Delivered);  // the feedback itself is still given
        Assert.Equal(reduced, haptics.ShakeOffset == Vector2.Zero);
    }

    [Fact]
    public void The_kill_slow_motion_takes_over_from_a_freeze_and_a_pause_holds_a_freeze_until_resumed()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4));
        arena.Play();
        HitStop.Land();
        KillSlowMotion.Begin(Character);
        Assert.Equal(KillSlowMotion.SlowScale, Time.Scale);
        HitStop.Land();  // a blow within the slow motion does not freeze on top of it
        Assert.Equal(KillSlowMotion.SlowScale, Time.Scale);
        arena.Host.StepSeconds(KillSlowMotion.Hold + KillSlowMotion.Release + 0.05f);
        Assert.Equal(1f, Time.Scale);

        HitStop.Land();
        PauseMenu.Instance!.Pause();
        arena.Host.StepSeconds(1f);
        Assert.Equal(0f, Time.Scale);
        PauseMenu.Instance.Resume();
        Assert.Equal(HitStop.FrozenScale, Time.Scale);
        arena.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Time.Scale);
    }
}

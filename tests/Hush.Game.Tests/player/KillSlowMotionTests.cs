/*
 * Checks that the slow motion of a kill lowers Time.Scale only when the camera zooms in, and that
 * it gives way to a pause and to a level load. The first test lets a real stealth kill run its
 * course; the others call KillSlowMotion.Begin directly, which needs no victim.
 */
using Hush.Game.Tests.Enemies;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class KillSlowMotionTests
{
    static string Zombie() =>
        EnemyArena.Route("Route_E", [Vector3.Zero, new Vector3(0, 0, 10)], ("Prefabs/Enemies/Zombie", "E", Vector3.Zero));

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void Only_a_kill_the_camera_zooms_in_on_slows_time_and_full_speed_is_back_before_the_kill_ends(float chance, bool slows)
    {
        // The configuration outlives the test, so the chance is changed before the arena starts
        // and put back in the finally block even when a check fails.
        var config = Configuration.Data;
        float before = config.KillCameraZoomChance;
        config.KillCameraZoomChance = chance;
        try
        {
            using var arena = PlayerStage.Start(new Vector3(0, 0, -0.7f), Zombie());
            arena.Until(() => Character.StealthKillMode, 1, "stealth kill starts");
            float slowest = 1f;
            // The condition also serves as a probe: each time it is evaluated it records the
            // lowest time scale seen so far.
            arena.Until(() => { slowest = MathF.Min(slowest, Time.Scale); return !Character.StealthKillMode; }, 6, "stealth kill ends");
            Assert.Equal(slows ? KillSlowMotion.SlowScale : 1f, slowest, 1e-4f);
            // No step comes between the end of the kill and this check, so full speed must be back
            // by then.
            Assert.Equal(1f, Time.Scale);
        }
        finally { config.KillCameraZoomChance = before; }
    }

    [Fact]
    public void A_pause_during_the_slow_motion_stays_paused_and_resuming_ends_at_full_speed()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4));
        arena.Play();
        KillSlowMotion.Begin(Character);
        arena.Host.Step(3);
        var menu = PauseMenu.Instance!;
        menu.Pause();
        // Two seconds of frames go by in the pause; a slow motion that kept writing its own scale
        // would set the game moving again.
        arena.Host.StepSeconds(2f);
        Assert.Equal(0f, Time.Scale);
        menu.Resume();
        // Only three steps were spent before the pause, so the hold is still on and play resumes
        // slow rather than at full speed.
        Assert.Equal(KillSlowMotion.SlowScale, Time.Scale);
        arena.Host.StepSeconds(KillSlowMotion.Hold + KillSlowMotion.Release);
        Assert.Equal(1f, Time.Scale);
        Assert.False(arena.Host.World.GetSystem<KillSlowMotion>().IsActive);
    }

    [Fact]
    public void A_level_loaded_during_the_slow_motion_runs_at_full_speed_at_once()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4));
        arena.Play();
        KillSlowMotion.Begin(Character);
        arena.Host.Step();
        Assert.True(Time.Scale < 1f);
        Map.Instance!.LoadLevel();
        arena.Host.Step(2);
        Assert.Equal(1f, Time.Scale);
    }
}

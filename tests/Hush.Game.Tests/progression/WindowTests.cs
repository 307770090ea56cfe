/*
 * Plays the complete and fail windows, their buttons and the reward effect in a headless game,
 * where time moves only when the host is stepped. Each test starts a GameRun and steps it before
 * showing anything, then calls into the live Interface and steps on by frames or seconds. Results
 * are read from the entities, label texts and Saves, and from the haptics and analytics events the
 * host records. Time checks rely on 60 frames per second.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// Looked up on each use, because a cached window would belong to the Interface of an earlier
    /// run.
    /// </summary>
    static CompleteWindow Complete => Interface.Instance!.Windows.Complete;
    static FailWindow Fail => Interface.Instance!.Windows.Fail;

    [Fact]
    public void The_complete_window_ends_the_level_at_once_and_shows_itself_one_second_later()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Complete.Show();
        // Opened turns true with the call, while the entity stays inactive until the delay has
        // passed.
        Assert.Equal((Interface.StatusOfGame.End, true, false), (Interface.Instance!.GameStatus, Complete.Opened, Complete.Entity.ActiveSelf));
        Assert.Equal("+10", run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text);
        Assert.Equal([HapticKind.Success], run.Host.HapticsPlayed.Select(h => h.Kind));
        // The result is read from the event's last parameter, so adding another parameter after it
        // would change this text.
        Assert.Equal(["level_finish:Win"], run.Host.AnalyticsEvents.Select(e => $"{e.Name}:{e.Parameters.Last().Value}"));
        // One second is 60 frames: the window is still hidden after 58 and must be visible two
        // frames later.
        run.Host.StepSeconds(1f - 1f / 30);
        Assert.False(Complete.Entity.ActiveSelf);
        run.Host.StepSeconds(1f / 30);
        Assert.True(Complete.Entity.ActiveInHierarchy);
        run.Host.Step();
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance.TestStatus);
    }

    [Fact]
    public void The_fail_window_ends_the_level_at_once_and_shows_itself_after_one_and_a_half_seconds()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Fail.Show();
        Assert.Equal((Interface.StatusOfGame.End, true, false), (Interface.Instance!.GameStatus, Fail.Opened, Fail.Entity.ActiveSelf));
        Assert.Equal([HapticKind.Failure], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal(["level_finish:Lose"], run.Host.AnalyticsEvents.Select(e => $"{e.Name}:{e.Parameters.Last().Value}"));
        // The same bracket for 90 frames: hidden after 88, visible after 90.
        run.Host.StepSeconds(1.5f - 1f / 30);
        Assert.False(Fail.Entity.ActiveSelf);
        run.Host.StepSeconds(1f / 30);
        Assert.True(Fail.Entity.ActiveInHierarchy);
    }

    /// <summary>
    /// Past the last template the location returns to 2 if that template exists, otherwise to 0.
    /// With five templates 4 + 1 = 5 is out of range and becomes 2; with two, 1 + 1 = 2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 1, 1)]    // first level: Level 1, Location 1
    [InlineData(5, 4, 4, 5, 2)]    // last of five templates: back to 2
    [InlineData(2, 1, 1, 2, 0)]    // last of two templates: back to 0
    [InlineData(3, 2, 7, 8, 2)]    // Level and Location differ; the reward follows Level
    public void Next_credits_the_shown_reward_advances_and_wraps_the_location(int templates, int location, int level, int levelAfter, int locationAfter)
    {
        using var assets = new AssetCopy().WithLevelCount(templates);
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location, Saves.Coins) = (level, location, 100), assets.Root);
        run.Host.Step();
        Complete.Show();
        // Past the one-second delay, so the panel is active and its button can be tapped.
        run.Host.StepSeconds(1.1f);
        int shown = int.Parse(run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text.TrimStart('+'));
        var before = run.Level;

        run.Tap("UI/Windows/Complete/Panel/Next");

        // The reward grows by 10 with each level: level 7 shows 7 * 10 + 10 = 80, so 100 coins
        // become 180.
        Assert.Equal(level * 10 + 10, shown);
        Assert.Equal((levelAfter, locationAfter, 100 + shown), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(locationAfter, run.LevelNumber);
        // With three templates the location stays at 2, so only a different level object proves
        // that the level was rebuilt.
        Assert.NotSame(before, run.Level);
        Assert.Equal([HapticKind.Success, HapticKind.Light], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal((false, false), (Complete.Opened, Complete.Entity.ActiveSelf));
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.True(Interface.Instance.Windows.Menu.Entity.ActiveSelf);
        Assert.Equal((100 + shown).ToString(), run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
        // The label counts from one while Saves.Level counts from zero: a saved level of 8 reads
        // LEVEL 9.
        Assert.Equal($"LEVEL {levelAfter + 1}", run.Find("UI/Windows/Menu/Level").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Restart_reloads_the_same_location_and_keeps_the_progress()
    {
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location, Saves.Coins) = (4, 2, 55));
        run.Host.Step();
        var before = run.Level;
        Saves.Coins += 20;  // a coin collected during the failed attempt
        Fail.Show();
        run.Host.StepSeconds(1.6f);
        run.Tap("UI/Windows/Fail/Panel/Restart");
        // Level and Location are untouched, and the coins are 55 + 20 = 75: failing does not take
        // back what was collected.
        Assert.Equal((4, 2, 75), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(2, run.LevelNumber);
        Assert.NotSame(before, run.Level);
        Assert.Equal([HapticKind.Failure, HapticKind.Light], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal((false, false), (Fail.Opened, Fail.Entity.ActiveSelf));
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
    }

    [Fact]
    public void A_reward_effect_shows_the_amount_at_the_screen_point_of_its_world_position_and_is_gone_after_two_seconds()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        var root = run.Find("UI/RewardEffects").Transform;
        var point = new Vector3(1, 0.5f, 2);
        Interface.Instance!.ShowRewardEffect(20, point);
        Assert.Equal(1, root.ChildCount);
        var effect = root.GetChild(0).Entity;
        Assert.Equal("+20", effect.GetComponentInChildren<UIText>()!.Text);
        // Computed before the next step, so it is compared with the effect's position at the
        // moment it was made.
        var expected = Camera.Main!.WorldToScreenPoint(point);
        Assert.True(Vector3.Distance(expected, effect.Transform.Position) < 1e-3f);
        run.Host.Step();
        var rect = effect.GetComponent<UIRect>()!;
        Assert.InRange(rect.ScreenRect.Center.X, expected.X - 0.5f, expected.X + 0.5f);  // the layout keeps it there
        run.Host.StepSeconds(1.5f);
        Assert.True(rect.ScreenRect.Center.Y > expected.Y);  // floated up
        Assert.True(effect.GetComponent<UIGroup>()!.Alpha < 1f);  // and fading
        // 1 + 90 + 28 frames have passed by then; the step after the check is the 120th, which
        // completes two seconds.
        run.Host.StepSeconds(0.5f - 2f / 60);  // 119 frames since it was made
        Assert.False(effect.IsDestroyed);
        run.Host.Step();
        Assert.True(effect.IsDestroyed);
        Assert.Equal(0, root.ChildCount);
    }

    [Fact]
    public void The_complete_window_plays_its_celebration_effects_at_once()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        var effects = new[] { run.Find("MainCamera/ConfettiLeft"), run.Find("MainCamera/ConfettiRight") }
            .Select(e => e.GetComponent<ParticleSystem>()!).ToArray();
        // Establishes that the effects are idle beforehand, so Show is what starts them.
        Assert.All(effects, p => Assert.False(p.IsPlaying));
        Complete.Show();
        Assert.All(effects, p => Assert.True(p.IsPlaying));
        run.Host.Step();
        Assert.All(effects, p => Assert.True(p.ParticleCount > 0));
    }

    [Fact]
    public void A_second_show_repeats_the_whole_sequence()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Complete.Show();
        // Called while the first show is still waiting out its delay; being already Opened does
        // not suppress the second event and haptic.
        Complete.Show();
        Assert.Equal(2, run.Host.AnalyticsEvents.Count(e => e.Name == "level_finish"));
        Assert.Equal(2, run.Host.HapticsPlayed.Count);
        run.Host.StepSeconds(1f);
        Assert.True(Complete.Entity.ActiveSelf);
    }

    [Fact]
    public void The_pointer_is_over_UI_only_where_a_raycast_target_lies()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        // The pointer stays at this point for both checks, so the changed answer comes from the
        // window appearing beneath it.
        run.Host.PointerMove(new Vector2(640, 360));
        run.Host.Step();
        Assert.False(Tidewright.UI.Tools.UITools.IsPointerOverUI);  // the menu has no targets: a press there starts play
        Fail.Show();
        run.Host.StepSeconds(1.6f);
        Assert.True(Tidewright.UI.Tools.UITools.IsPointerOverUI);  // the fail window's backdrop
    }
}

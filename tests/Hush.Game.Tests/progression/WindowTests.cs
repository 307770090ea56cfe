using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class WindowTests
{
    static CompleteWindow Complete => Interface.Instance!.Windows.Complete;
    static FailWindow Fail => Interface.Instance!.Windows.Fail;

    [Fact]
    public void The_complete_window_ends_the_level_at_once_and_shows_itself_one_second_later()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Complete.Show();
        Assert.Equal((Interface.StatusOfGame.End, true, false), (Interface.Instance!.GameStatus, Complete.Opened, Complete.Entity.ActiveSelf));
        Assert.Equal("+10", run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text);
        Assert.Equal([HapticKind.Success], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal(["level_finish:Win"], run.Host.AnalyticsEvents.Select(e => $"{e.Name}:{e.Parameters.Last().Value}"));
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
        run.Host.StepSeconds(1.5f - 1f / 30);
        Assert.False(Fail.Entity.ActiveSelf);
        run.Host.StepSeconds(1f / 30);
        Assert.True(Fail.Entity.ActiveInHierarchy);
    }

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
        run.Host.StepSeconds(1.1f);
        int shown = int.Parse(run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text.TrimStart('+'));
        var before = run.Level;

        run.Tap("UI/Windows/Complete/Panel/Next");

        Assert.Equal(level * 10 + 10, shown);
        Assert.Equal((levelAfter, locationAfter, 100 + shown), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(locationAfter, run.LevelNumber);
        Assert.NotSame(before, run.Level);
        Assert.Equal([HapticKind.Success, HapticKind.Light], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal((false, false), (Complete.Opened, Complete.Entity.ActiveSelf));
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.True(Interface.Instance.Windows.Menu.Entity.ActiveSelf);
        Assert.Equal((100 + shown).ToString(), run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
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
        Assert.Equal((4, 2, 75), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(2, run.LevelNumber);
        Assert.NotSame(before, run.Level);
        Assert.Equal([HapticKind.Failure, HapticKind.Light], run.Host.HapticsPlayed.Select(h => h.Kind));
        Assert.Equal((false, false), (Fail.Opened, Fail.Entity.ActiveSelf));
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
    }

    [Fact]
    public void A_second_show_repeats_the_whole_sequence()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Complete.Show();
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
        run.Host.PointerMove(new Vector2(640, 360));
        run.Host.Step();
        Assert.False(Tidewright.UI.Tools.UITools.IsPointerOverUI);  // the menu has no targets: a press there starts play
        Fail.Show();
        run.Host.StepSeconds(1.6f);
        Assert.True(Tidewright.UI.Tools.UITools.IsPointerOverUI);  // the fail window's backdrop
    }
}

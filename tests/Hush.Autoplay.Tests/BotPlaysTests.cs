namespace Hush.Autoplay.Tests;

/// <summary>
/// The playtest bot on the shipped levels: it wins each from the menu to the complete window,
/// through the pointer alone, within a bound of game time, never killed; and it does not claim a
/// win it cannot have.
/// </summary>
public sealed class BotPlaysTests
{
    /// <summary>Game seconds from the first press to the complete window, for any shipped level.</summary>
    const float Bound = 200;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int level in AutoplayRunner.ShippedLevels()) data.Add(level);
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void The_bot_wins_every_shipped_level_within_the_bound(int level)
    {
        var result = AutoplayRunner.PlayLevel(level, new AutoplayOptions { MaxSeconds = Bound });
        // a win means the complete window showed; a dead player never completes a level
        Assert.True(result.Won, $"level {level}: {result.Row}");
        Assert.InRange(result.GameSeconds, 1, Bound);
        Assert.True(result.Coins > 0, $"level {level} paid nothing: {result.Row}");
    }

    [Fact]
    public void An_enemy_penned_behind_walls_leaves_the_level_unfinished_not_won()
    {
        using var assets = new PennedLevel();
        var result = AutoplayRunner.PlayLevel(0, new AutoplayOptions { AssetRoot = assets.Root, MaxSeconds = 30 });
        Assert.Equal(LevelOutcome.Unfinished, result.Outcome);
        Assert.False(result.Won);
        Assert.Equal(30, result.GameSeconds, 0.05f);
    }

    [Fact]
    public void A_session_goes_on_from_a_win_to_the_next_level_through_the_Next_button()
    {
        var rows = AutoplayRunner.PlaySession(0, 2);
        Assert.Equal([0, 1], rows.Select(r => r.Level));
        Assert.All(rows, r => Assert.True(r.Won, r.Row));
    }

    [Fact]
    public void In_a_soak_the_bot_wins_level_after_level_through_the_soaks_own_taps()
    {
        var lines = new List<string>();
        var report = new SoakRun(new BotSoakDriver(), 180, lines.Add).Run();
        Assert.True(report.Passed, string.Join("\n", report.Summary()));
        // three minutes of game time take the bot through the teaching levels and into the yard
        Assert.True(report.Played >= 3, string.Join("\n", lines));
        Assert.Equal(report.Played, report.Won);
        Assert.Equal(Enumerable.Range(0, report.Played).Select(n => $"Level_{n} won"), lines.Select(l => string.Join(' ', l.Split(' ')[2..4])));
    }
}

namespace Hush.Autoplay.Tests;

/// <summary>
/// The careless runner on the shipped levels: the teaching level lets it through, and from level 3
/// on no level can be won by running straight at everything unseen; the levels built around a
/// guard post kill it.
/// </summary>
public sealed class CarelessRunnerTests
{
    [Fact]
    public void On_the_first_teaching_level_the_runner_walks_to_everything_and_wins()
    {
        var r = CarelessRun.PlayLevel(0);
        Assert.True(r.Won, r.Row);
        Assert.False(r.Killed, r.Row);
    }

    // level, whether its guard post is built to kill a player who runs straight in
    public static TheoryData<int, bool> LaterLevels => new()
    {
        { 3, true }, { 4, true }, { 5, true }, { 6, true }, { 7, true },
        { 8, true }, { 9, false }, { 10, false }, { 11, false },
    };

    [Theory, MemberData(nameof(LaterLevels))]
    public void From_level_3_on_the_runner_is_noticed_and_never_wins_unseen(int level, bool killed)
    {
        var r = CarelessRun.PlayLevel(level, new AutoplayOptions { MaxSeconds = 240 });
        Assert.True(r.Noticed, r.Row);
        Assert.False(r.WonUnseen, r.Row);
        if (killed) Assert.True(r.Killed, r.Row);
    }

    [Fact]
    public void The_summary_counts_noticed_killed_and_unseen_wins()
    {
        var rows = new[]
        {
            new CarelessResult(3, LevelOutcome.Lost, 30, 4),
            new CarelessResult(4, LevelOutcome.Won, 60, 2),
            new CarelessResult(0, LevelOutcome.Won, 15, 0),
            new CarelessResult(5, LevelOutcome.Unfinished, 240, 0),
        };
        Assert.Equal("careless runner: noticed on 2 of 4, killed on 1 of 4, won unseen on 1 of 4", CarelessResult.Summary(rows));
    }
}

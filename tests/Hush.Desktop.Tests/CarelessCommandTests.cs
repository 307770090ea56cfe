/*
 * Runs the headless careless command in process and checks its table, summary and exit code: 0 for
 * a completed run whatever became of the runner, 2 for a level that does not exist.
 */
namespace Hush.Desktop.Tests;

public class CarelessCommandTests
{
    [Fact]
    public void Headless_careless_prints_a_row_per_level_and_the_summary_and_exits_0_even_when_killed()
    {
        var output = new StringWriter();
        // level 3's post kills a player who runs straight in; the run is a measurement, not a check
        int code = CarelessCommand.RunHeadless(new CarelessMode(Level: 3), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("level", lines[0]);
        // The row's yes, yes and no are the same three facts the summary counts: noticed 1, killed
        // 1, won unseen 0.
        Assert.Matches(@"^3\s+yes\s+\d+\s+yes\s+no\s+\d+\.\d$", lines[1]);
        Assert.Equal("careless runner: noticed on 1 of 1, killed on 1 of 1, won unseen on 0 of 1", lines[2]);
    }

    [Fact]
    public void A_level_that_is_not_shipped_is_named_and_nothing_is_played()
    {
        var output = new StringWriter();
        int code = CarelessCommand.RunHeadless(new CarelessMode(Level: 999), output);
        Assert.Equal(2, code);
        Assert.Equal("--level: there is no level 999 (Levels/Level_999.json)", output.ToString().Trim());
    }
}

namespace Hush.Desktop.Tests;

public class AutoplayCommandTests
{
    [Fact]
    public void Headless_autoplay_prints_a_row_per_level_and_the_summary_and_exits_0_when_all_are_won()
    {
        var output = new StringWriter();
        int code = AutoplayCommand.RunHeadless(new AutoplayMode(Level: 0), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("level", lines[0]);
        Assert.Matches(@"^0\s+won\s+\d+\.\d\s+\d+\s+\d+\s+[1-3]$", lines[1]);   // a win lights one star at least
        Assert.Equal("1 passed, 0 failed", lines[2]);
    }

    [Fact]
    public void A_level_that_is_not_shipped_is_named_and_nothing_is_played()
    {
        var output = new StringWriter();
        int code = AutoplayCommand.RunHeadless(new AutoplayMode(Level: 999), output);
        Assert.Equal(2, code);
        Assert.Equal("--level: there is no level 999 (Levels/Level_999.json)", output.ToString().Trim());
    }
}

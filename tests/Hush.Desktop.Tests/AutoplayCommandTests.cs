/*
 * Runs the headless autoplay command inside the test process, with string writers in place of the
 * console, and checks the exit code together with the printed text. The code is 0 when the level
 * is won, 1 when it is not or a needed asset is broken, and 2 when the level asked for does not
 * exist. The damaged-asset tests spoil a copy of the assets and pass it as the asset root, so the
 * shipped files stay untouched.
 */
namespace Hush.Desktop.Tests;

public class AutoplayCommandTests
{
    [Fact]
    public void Headless_autoplay_prints_a_row_per_level_and_the_summary_and_exits_0_when_all_are_won()
    {
        var output = new StringWriter();
        int code = AutoplayCommand.RunHeadless(new AutoplayMode(Level: 0), output);
        // Trimming also drops a carriage return, so the anchored patterns below hold with either
        // line ending.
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

/// <summary>Damaged assets under the bot: a level that falls back to another is not reported as won; a broken coin stops the run before play.</summary>
public sealed class AutoplayDamagedAssetTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("hush-autoplay-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_damaged_level_is_reported_not_loaded_rather_than_the_fallback_level_won()
    {
        string assets = TestSupport.CopyAssets(_root);
        // The JSON stops after the name, so it cannot be parsed, yet the file exists: the run gets
        // past the check for an unknown level and ends with 1, not 2.
        File.WriteAllText(Path.Combine(assets, "Levels", "Level_3.json"), "{ \"name\": \"Level_3\", ");
        var output = new StringWriter();
        int code = AutoplayCommand.RunHeadless(new AutoplayMode(Level: 3), output, assetRoot: assets);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.Matches(@"^3\s+not loaded\s", lines[1]);
        Assert.Equal("0 passed, 1 failed", lines[^1]);
    }

    [Fact]
    public void A_damaged_coin_template_stops_the_run_before_play_with_one_line_naming_it()
    {
        string assets = TestSupport.CopyAssets(_root);
        File.WriteAllText(Path.Combine(assets, "Prefabs", "Money.json"), "{ \"name\": \"Money\", \"components\": [ { \"type\": \"Nope\" } ] }");
        var (output, errors) = (new StringWriter(), new StringWriter());
        int code = AutoplayCommand.RunHeadless(new AutoplayMode(Level: 0), output, errors, assetRoot: assets);
        Assert.Equal(1, code);
        // Not even the table's header may be printed, which shows that the template is checked
        // before any level starts.
        Assert.Equal("", output.ToString());
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Prefabs/Money.json: ", line);
        Assert.EndsWith("; the game cannot start without it", line.Trim());
    }
}

/*
 * Checks the tool that photographs levels, from its pixel arithmetic up to a full run. The pixel
 * cases feed three-pixel pictures to the colour check, with and without the group being looked
 * for, under a light whose results can be worked out by hand. Another test covers how level
 * numbers are read from file names. The last starts the built program under xvfb-run, then
 * compares the saved files and the printed lines with the shipped levels.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Hush.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this class does not overlap with
/// others that join the same one.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public class LevelShotsTests(ITestOutputHelper output)
{
    // A light with no fog: lit colours run from 0.4 to 1.2 of their albedo, a blob shadow halves them.
    static readonly LevelShotCheck.Light Plain = new(new Color(0.4f, 0.4f, 0.4f), new Color(0.8f, 0.8f, 0.8f), new Color(0.5f, 0.7f, 0.9f), 0.5f, 0, 0);
    /// <summary>
    /// With both limits equal the fog share is one half wherever the pixel lies, which gives the
    /// foggy rows a single right answer.
    /// </summary>
    static readonly LevelShotCheck.Light HalfFog = Plain with { FogMin = 0.5f, FogMax = 0.5f };
    const uint Ground = 0xff_30_60_40;  // packed RGBA: r 0x40, g 0x60, b 0x30

    /// <summary>
    /// Red sits in the lowest byte and alpha is full: Rgb(163, 41, 41) is 0xff2929a3. Nothing is
    /// masked, so each channel must be 0 to 255 or it spills into its neighbour.
    /// </summary>
    static uint Rgb(int r, int g, int b) => 0xff000000u | (uint)b << 16 | (uint)g << 8 | (uint)r;

    /// <summary>
    /// The numbers follow from the swatch (0.8, 0.2, 0.2) and the two lights. Half lit is a factor
    /// of 0.8, so red is 0.8 * 0.8 * 255 = 163; full sun is 1.2, giving 245; a shadow halves the
    /// half-lit colour to 82. Half fog averages the lit colour with the fog's (127.5, 178.5,
    /// 229.5), so 163, 41, 41 becomes 145, 110, 135.
    /// </summary>
    public static TheoryData<string, uint, uint, bool, bool, bool> Pixels() => new()
    {
        // what the pixel is; shown; hidden; the swatch lit; the picture half in fog; counted
        { "red, half lit", Rgb(163, 41, 41), Ground, true, false, true },
        { "red in full sun", Rgb(245, 61, 61), Ground, true, false, true },
        { "red in a blob shadow", Rgb(82, 20, 20), Ground, true, false, true },
        { "red, but the same without the group: not the group's", Rgb(163, 41, 41), Rgb(163, 41, 41), true, false, false },
        { "green where the group was", Rgb(40, 160, 40), Ground, true, false, false },
        { "red brighter than the sun makes it", Rgb(255, 120, 120), Ground, true, false, false },
        { "red half in the fog", Rgb(145, 110, 135), Ground, true, true, true },
        { "red half in a fog the picture does not have", Rgb(145, 110, 135), Ground, true, false, false },
        { "unlit red as authored", Rgb(204, 51, 51), Ground, false, false, true },
        { "unlit red lit up", Rgb(245, 61, 61), Ground, false, false, false },
        { "unlit red without the picture's fog (an outline)", Rgb(204, 51, 51), Ground, false, true, true },
        { "lit red without the picture's fog", Rgb(163, 41, 41), Ground, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void A_pixel_counts_for_a_group_when_hiding_it_changes_the_pixel_and_its_colour_is_a_shade_of_the_groups(
        string what, uint shown, uint hidden, bool lit, bool fog, bool counted)
    {
        var red = new LevelShotCheck.Swatch(new Color(0.8f, 0.2f, 0.2f), lit);
        // Only the middle pixel can differ between the two pictures, so the right count is 0 or 1.
        uint[] picture = [Ground, shown, Ground], without = [Ground, hidden, Ground];
        int pixels = LevelShotCheck.GroupPixels(picture, without, [red], fog ? HalfFog : Plain, out int changed);
        Assert.True((counted ? 1 : 0) == pixels, what);
        // The changed count ignores colour: a green pixel that vanishes with the group is changed
        // but not counted for it.
        Assert.Equal(shown == hidden ? 0 : 1, changed);
    }

    [Fact]
    public void The_level_numbers_are_the_level_templates_in_order_and_nothing_else()
    {
        string root = Directory.CreateTempSubdirectory("hush-level-shots-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            // Level_10 and Level_2 tell numeric order from text order, which would put 10 first;
            // the last two names have no plain number after the underscore.
            foreach (var name in new[] { "Level_10", "Level_2", "Level_0", "Level_x", "Level_3.bak" })
                File.WriteAllText(Path.Combine(root, "Levels", name + ".json"), "{}");
            Assert.Equal([0, 2, 10], LevelShots.LevelNumbers(AssetDatabase.ForRoot(root)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Runs the built program on a virtual screen (where xvfb-run is installed): every shipped
    /// level gets its picture of the first frame of play and its overview, each checked by the
    /// program for a blank picture and for the player's and the enemies' colours.
    /// </summary>
    [Fact]
    public async Task Every_shipped_level_is_pictured_in_play_and_each_picture_shows_the_player_and_the_enemies()
    {
        // Without xvfb-run the test returns early and passes, leaving only a line in its log.
        string? xvfb = TestSupport.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed: the pictures need a virtual screen, so they are not taken here");
            return;
        }
        string folder = Directory.CreateTempSubdirectory("hush-level-shots-").FullName;
        try
        {
            string program = Path.Combine(AppContext.BaseDirectory, "Hush.Desktop.dll");
            // With -a xvfb-run looks for a free display number, and the text after -s is handed to
            // the X server as its options, so it must stay one argument.
            string[] args = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", program, "--level-shots", Path.Combine(folder, "shots"),
                             "--data-dir", Path.Combine(folder, "data"), "--no-msaa", "--size", "1280x720"];
            var (code, said) = await Run(xvfb, args);
            // Two virtual screens started at the same moment may pick the same display; the loser just tries again.
            for (int retry = 0; retry < 3 && code != 0 && said.Contains("Xvfb failed to start", StringComparison.Ordinal); retry++)
                (code, said) = await Run(xvfb, args);
            output.WriteLine(said);
            Assert.True(code == 0, $"exit code {code}:\n{said}");
            // The expected pictures come from the shipped assets, so a newly added level is
            // checked without a change here.
            var levels = LevelShots.LevelNumbers(AssetDatabase.ForRoot(AssetDatabase.DefaultRoot));
            Assert.NotEmpty(levels);
            foreach (int n in levels)
                foreach (var picture in new[] { $"Level_{n}.png", $"Level_{n}-overview.png" })
                {
                    var file = new FileInfo(Path.Combine(folder, "shots", picture));
                    Assert.True(file.Exists && file.Length > 0, $"{picture} was not saved");
                    Assert.Contains($"{picture}: player ", said);
                }
            // Enemies are required only in the overview, whereas the player must be reported for
            // both pictures.
            foreach (int n in levels) Assert.Contains($"Level_{n}-overview.png: enemies ", said);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static async Task<(int Code, string Said)> Run(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Added one by one, so values with spaces reach the program whole without any quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try { await run.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // The process started here is only the wrapper, so the whole tree has to go, or the X
            // server and the game could live on. Assert.Fail then throws, so no exit code is read.
            run.Kill(entireProcessTree: true);
            Assert.Fail("the program took more than four minutes over the level pictures");
        }
        // Standard error follows all of standard output, so the order of lines in the joined text
        // is not the order in which they were printed.
        return (run.ExitCode, await stdout + await stderr);
    }
}

/*
 * Checks how a window's size, position and full-screen flag are saved, read back and turned into a
 * placement. The file tests go through WindowStateFile, which reports trouble as a line of text:
 * Save returns it, and Load hands it out beside a null state. The placement tests touch no file:
 * Choose merges the parsed options with a saved state, and FitScreen then cuts the result to the
 * screen. xUnit builds a new instance for each test case, so each one gets its own temporary
 * folder, which Dispose deletes.
 */
namespace Hush.Desktop.Tests;

public sealed class WindowStateTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-window-").FullName;
    string FilePath => Path.Combine(_dir, WindowStateFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_saved_window_reads_back_and_a_missing_file_means_defaults_without_a_word()
    {
        // This load has to come before the save below, while the folder is still empty: a missing
        // file gives null and no message, unlike a damaged one.
        Assert.Null(WindowStateFile.Load(FilePath, out string? none));
        Assert.Null(none);
        // The negative y must survive the round trip, since a monitor can sit above or left of the
        // main one. Whether a position is visible is decided separately, by IsOnScreen.
        var state = new WindowState(1600, 900, 120, -40, true);
        Assert.Null(WindowStateFile.Save(FilePath, state));
        Assert.Equal(state, WindowStateFile.Load(FilePath, out string? problem));
        Assert.Null(problem);
        // Save must leave no ".tmp" file beside the real one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{ \"width\": 800, ", "not a window state")]
    [InlineData("[1, 2]", "not a window state")]
    [InlineData("null", "not a window state (the top level is not an object)")]
    [InlineData("{ \"width\": \"wide\", \"height\": 600, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"width\" is \"wide\", not a whole number")]
    [InlineData("{ \"width\": 800, \"height\": 1e99, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"height\" is 1e99, not a whole number")]
    [InlineData("{ \"width\": 800, \"height\": 600, \"x\": 0, \"y\": 0, \"fullscreen\": 1 }", "\"fullscreen\" is 1, not true or false")]
    [InlineData("{ \"width\": 800, \"height\": 600 }", "needs width, height, x, y and fullscreen")]
    [InlineData("{ \"width\": 100, \"height\": 600, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "size 100x600 is outside 320x240 to 16384x16384")]
    [InlineData("{ \"width\": 800, \"height\": 600, \"x\": 9000000, \"y\": 0, \"fullscreen\": false }", "position 9000000,0 is off any screen")]
    public void Bad_content_gives_defaults_and_one_line_naming_the_file(string content, string reason)
    {
        File.WriteAllText(FilePath, content);
        Assert.Null(WindowStateFile.Load(FilePath, out string? problem));
        // Several reasons are only the beginning of the message, so the start and the end are
        // checked apart.
        Assert.StartsWith($"{FilePath}: {reason}", problem);
        Assert.EndsWith("; using the default window", problem);
        Assert.DoesNotContain("\n", problem!);
        Assert.DoesNotContain("System.", problem!);  // the reader's own type names mean nothing to a player
    }

    /// <summary>
    /// Differs from the defaults in every value, so an expected row shows which source each part
    /// came from.
    /// </summary>
    static readonly WindowState Saved = new(1600, 900, 50, 60, true);

    /// <summary>
    /// Size, position and full screen are settled one by one: "--size 800x600" replaces the saved
    /// size but keeps position 50,60 and full screen. ScaleForDpi is true only in the row where
    /// neither source gives a size.
    /// </summary>
    public static TheoryData<string, WindowState?, WindowPlacement> Placements => new()
    {
        { "", null, new(1280, 720, null, null, false, ScaleForDpi: true) },
        { "", Saved, new(1600, 900, 50, 60, true, ScaleForDpi: false) },
        { "--size 800x600", Saved, new(800, 600, 50, 60, true, ScaleForDpi: false) },
        { "--windowed", Saved, new(1600, 900, 50, 60, false, ScaleForDpi: false) },
        { "--size 800x600 --fullscreen", null, new(800, 600, null, null, true, ScaleForDpi: false) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void The_command_line_wins_over_the_remembered_window_which_wins_over_the_defaults(
        string line, WindowState? saved, WindowPlacement expected)
    {
        // Dropping empty entries turns the line "" into no arguments, not into one empty argument.
        var options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        Assert.Equal(expected, WindowPlacement.Choose(options, saved));
    }

    [Theory]
    [InlineData(1f, 1920, 1080, 1280, 720)]
    [InlineData(2f, 3840, 2160, 2560, 1440)]
    [InlineData(2f, 2560, 1440, 2304, 1296)]   // kept within 90 % of the monitor
    [InlineData(1.5f, 0, 0, 1920, 1080)]       // monitor size unknown
    [InlineData(float.NaN, 1920, 1080, 1280, 720)]
    public void A_first_window_grows_by_the_dpi_scale_within_the_monitor(float dpi, int mw, int mh, int w, int h)
    {
        // The scaled size is capped at 90 % of the monitor: 1280x720 at scale 2 asks for
        // 2560x1440, and a 2560x1440 monitor allows 2304x1296. A monitor of 0x0 sets no cap, and a
        // scale of NaN counts as 1.
        Assert.Equal((w, h), WindowPlacement.DpiScaled(1280, 720, dpi, mw, mh));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(100, 1050, false)]   // only a sliver would show
    [InlineData(2000, 100, true)]    // on the second monitor
    [InlineData(-30, 0, true)]       // a little off the left edge is fine
    [InlineData(100, -10, false)]    // the title bar above the screen is not
    public void A_remembered_position_counts_only_while_the_window_would_show_on_a_monitor(int x, int y, bool on)
    {
        // Each entry is x, y, width, height. The second monitor starts at x = 1920, where the
        // first ends, so x = 2000 lies on it; y = 1050 leaves just 30 of the first one's 1080
        // rows.
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal(on, WindowPlacement.IsOnScreen(x, y, monitors));
    }

    [Theory]
    [InlineData(16384, 16384, 1280, 720, 1280, 720)]
    [InlineData(1600, 600, 1280, 720, 1280, 600)]
    [InlineData(800, 600, 1280, 720, 800, 600)]
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]   // screen size unknown: nothing to cut to
    public void A_size_beyond_the_screen_is_cut_to_it_whether_given_or_remembered(int w, int h, int sw, int sh, int fw, int fh)
    {
        // The same size arrives once by command line and once from a saved state, as Choose takes
        // it from a different place each time.
        var given = WindowPlacement.Choose(new DesktopOptions { Width = w, Height = h, SizeGiven = true }, null);
        var remembered = WindowPlacement.Choose(new DesktopOptions(), new WindowState(w, h, 0, 0, false));
        foreach (var placement in new[] { given, remembered })
        {
            // Each side is cut on its own and the shape is not kept: 1600x600 on a 1280x720 screen
            // becomes 1280x600.
            var fitted = placement.FitScreen((sw, sh));
            Assert.Equal((fw, fh), (fitted.Width, fitted.Height));
        }
    }
}

/*
 * Pins down the command line's contract: which lines are accepted and the options they give, the
 * exact message for each refused line, and when help takes over. Most cases are strings that Parse
 * splits and hands to CommandLine.Parse, whose result is help, an error or a set of options. Two
 * further tests hold the help text and the README's table to OptionTable, so an option added there
 * must be documented in both. The last test goes through Program.Main to check exit codes, 0 for
 * help and 2 for mistakes, including paths that read well but lead to a missing folder.
 */
namespace Hush.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splits at spaces only and drops empty pieces, so the empty line becomes no arguments at all,
    /// and no case written this way can hold a value with a space in it.
    /// </summary>
    static ParsedCommandLine Parse(string line) => CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The options of an empty command line; the expected values below are copies of it with
    /// changes.
    /// </summary>
    static readonly DesktopOptions Defaults = new();

    /// <summary>
    /// Each row states only what its line changes from the defaults, so an option that also alters
    /// something else fails its row. The sizes 320x240 and 16384x16384 are the smallest and largest
    /// allowed. An option that refines a mode may stand before it: "--level=0 --autoplay" gives
    /// AutoplayMode(0), so the mode can be settled only once the whole line is read. An optional
    /// value is left out when another option follows, as in "--anim-strip --no-msaa", which gives
    /// an empty folder.
    /// </summary>
    public static TheoryData<string, DesktopOptions> Accepted => new()
    {
        { "", Defaults },
        { "--windowed", Defaults with { WindowModeGiven = true } },
        { "--size 800x600", Defaults with { Width = 800, Height = 600, SizeGiven = true } },
        { "--size=1920X1080", Defaults with { Width = 1920, Height = 1080, SizeGiven = true } },
        { "--size 320x240", Defaults with { Width = 320, Height = 240, SizeGiven = true } },
        { "--size 16384x16384", Defaults with { Width = 16384, Height = 16384, SizeGiven = true } },
        { "--fullscreen --no-msaa --smoke-test", Defaults with { Fullscreen = true, WindowModeGiven = true, Msaa = false, Mode = new SmokeTestMode() } },
        { "--data-dir /tmp/hush --size 640x480", Defaults with { DataDir = "/tmp/hush", Width = 640, Height = 480, SizeGiven = true } },
        // The UI test's folder is optional: without one the screenshots go to the data folder.
        { "--ui-test --size 640x360", Defaults with { Mode = new UITestMode(""), Width = 640, Height = 360, SizeGiven = true } },
        { "--ui-test shots", Defaults with { Mode = new UITestMode("shots") } },
        { "--data-dir=saves/one", Defaults with { DataDir = "saves/one" } },
        { "--dev --no-msaa", Defaults with { Dev = true, Msaa = false } },
        { "--dev --check-assets", Defaults with { Dev = true, Mode = new CheckAssetsMode() } },
        { "--creative --dev", Defaults with { Creative = true, Dev = true } },
        { "--measure-startup --no-msaa", Defaults with { Mode = new MeasureStartupMode(), Msaa = false } },
        { "--level-shots shots --no-msaa", Defaults with { Mode = new LevelShotsMode("shots"), Msaa = false } },
        // Only a leading "--" marks the next option, so a folder may start with a single dash.
        { "--data-dir -odd", Defaults with { DataDir = "-odd" } },
        { "--autoplay", Defaults with { Mode = new AutoplayMode() } },
        { "--autoplay --headless --level 2", Defaults with { Mode = new AutoplayMode(2), Headless = true } },
        { "--level=0 --autoplay", Defaults with { Mode = new AutoplayMode(0) } },
        { "--record runs/one.rec --dev", Defaults with { RecordFile = "runs/one.rec", Dev = true } },
        { "--replay=one.rec --headless", Defaults with { Mode = new ReplayMode("one.rec"), Headless = true } },
        { "--soak 5", Defaults with { Mode = new SoakMode(5) } },
        { "--soak=0.5 --headless", Defaults with { Mode = new SoakMode(0.5), Headless = true } },
        { "--careless --headless --level 4", Defaults with { Mode = new CarelessMode(4), Headless = true } },
        // the renderer's tools and the animation strip take their values through the same table
        { "--render-test", Defaults with { Mode = new RenderTestMode("render-test.png") } },
        { "--render-test out/check.png --no-msaa", Defaults with { Mode = new RenderTestMode("out/check.png"), Msaa = false } },
        { "--render-bench", Defaults with { Mode = new RenderBenchMode() } },
        { "--bench-shot b.png --render-bench 90 --bench-without fans,boxes", Defaults with { Mode = new RenderBenchMode(90, "fans,boxes", "b.png") } },
        { "--anim-strip", Defaults with { Mode = new AnimStripMode("") } },
        { "--anim-strip shots", Defaults with { Mode = new AnimStripMode("shots") } },
        { "--anim-strip --no-msaa", Defaults with { Mode = new AnimStripMode(""), Msaa = false } },
    };

    /// <summary>
    /// The options are compared as a whole and by value. The expected mode is a different instance
    /// from the parsed one, so a new mode type needs value equality too, or its rows fail here even
    /// when each field matches.
    /// </summary>
    [Theory, MemberData(nameof(Accepted))]
    public void Good_command_lines_give_their_options(string line, DesktopOptions expected)
    {
        var parsed = Parse(line);
        Assert.Null(parsed.Error);
        Assert.False(parsed.ShowHelp);
        Assert.Equal(expected, parsed.Options);
    }

    /// <summary>
    /// The last case puts an unknown option and an unreadable size before -h, and still no error
    /// may come back: a mistake found earlier in the line must not hide the request for help.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--size 800x600 --help")]
    [InlineData("--bogus --size nonsense -h")]
    public void Help_wins_wherever_it_stands(string line)
    {
        var parsed = Parse(line);
        Assert.True(parsed.ShowHelp);
        Assert.Null(parsed.Error);
    }

    /// <summary>
    /// Each message is matched in full, so rewording one means changing its row. The size rows
    /// separate form from range: "800x" is not WxH, while 99999999999x720 has the right form and
    /// must be called out of range although the number does not fit an int. "--level -1" takes -1
    /// as its value, since a single dash starts no option, and then refuses it. "--soak 0" is
    /// refused although 0.5 is accepted, so the lower limit itself is excluded. For a clash, the
    /// option named does not depend on typing order: --windowed and --fullscreen give one message
    /// both ways round.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus: unknown option (try --help)")]
    [InlineData("--bogus=3", "--bogus: unknown option (try --help)")]
    [InlineData("play", "'play': unexpected argument (options start with --; try --help)")]
    [InlineData("--size 800x600 600", "'600': unexpected argument (options start with --; try --help)")]
    [InlineData("--ui-test --smoke-test", "--ui-test: cannot be combined with --smoke-test")]
    [InlineData("--level-shots", "--level-shots: needs a folder for the pictures")]
    [InlineData("--level-shots shots --ui-test", "--level-shots: cannot be combined with --ui-test")]
    [InlineData("--size", "--size: needs a value such as 1280x720")]
    [InlineData("--size --windowed", "--size: needs a value such as 1280x720")]
    [InlineData("--size=", "--size: needs a value such as 1280x720")]
    [InlineData("--size 800", "--size: '800' is not WxH, such as 1280x720")]
    [InlineData("--size 800x", "--size: '800x' is not WxH, such as 1280x720")]
    [InlineData("--size x600", "--size: 'x600' is not WxH, such as 1280x720")]
    [InlineData("--size +800x600", "--size: '+800x600' is not WxH, such as 1280x720")]
    [InlineData("--size 800x-600", "--size: '800x-600' is not WxH, such as 1280x720")]
    [InlineData("--size 800x600x2", "--size: '800x600x2' is not WxH, such as 1280x720")]
    [InlineData("--size 319x240", "--size: '319x240' is outside 320x240 to 16384x16384")]
    [InlineData("--size 320x239", "--size: '320x239' is outside 320x240 to 16384x16384")]
    [InlineData("--size 16385x720", "--size: '16385x720' is outside 320x240 to 16384x16384")]
    [InlineData("--size 99999999999x720", "--size: '99999999999x720' is outside 320x240 to 16384x16384")]
    [InlineData("--data-dir", "--data-dir: needs a folder path")]
    [InlineData("--data-dir=", "--data-dir: needs a folder path")]
    [InlineData("--data-dir=a\0b", "--data-dir: the path holds a character no file name may contain")]
    [InlineData("--windowed=yes", "--windowed: takes no value")]
    [InlineData("--smoke-test=", "--smoke-test: takes no value")]
    [InlineData("--size 800x600 --size 640x480", "--size: given more than once")]
    [InlineData("--no-msaa --no-msaa", "--no-msaa: given more than once")]
    [InlineData("--dev=1", "--dev: takes no value")]
    [InlineData("--windowed --fullscreen", "--fullscreen: cannot be combined with --windowed")]
    [InlineData("--fullscreen --windowed", "--fullscreen: cannot be combined with --windowed")]
    [InlineData("--level 2", "--level: only works with --autoplay or --careless")]
    [InlineData("--autoplay --level", "--level: needs a level number such as 0")]
    [InlineData("--autoplay --level two", "--level: 'two' is not a level number (0 to 9999)")]
    [InlineData("--autoplay --level -1", "--level: '-1' is not a level number (0 to 9999)")]
    [InlineData("--autoplay --replay a.rec", "--autoplay: cannot be combined with --record, --replay or --soak")]
    [InlineData("--autoplay --record bot.rec", "--autoplay: cannot be combined with --record, --replay or --soak")]
    [InlineData("--soak 1 --autoplay", "--autoplay: cannot be combined with --record, --replay or --soak")]
    [InlineData("--record", "--record: needs a file path")]
    [InlineData("--replay --headless", "--replay: needs a file path")]
    [InlineData("--record a.rec --replay b.rec", "--replay: cannot be combined with --record")]
    [InlineData("--headless", "--headless: runs only with --autoplay, --replay, --soak or --careless")]
    [InlineData("--careless", "--careless: only works with --headless")]
    [InlineData("--careless --headless --record run.rec", "--careless: cannot be combined with --record")]
    [InlineData("--careless --autoplay --headless", "--careless: cannot be combined with --autoplay")]
    [InlineData("--headless=1 --soak 1", "--headless: takes no value")]
    [InlineData("--soak", "--soak: needs a number of minutes such as 5")]
    [InlineData("--soak ten", "--soak: 'ten' is not a number of minutes such as 5")]
    [InlineData("--soak -1", "--soak: '-1' is not a number of minutes such as 5")]
    [InlineData("--soak 0", "--soak: '0' is outside 0 to 10080 minutes")]
    [InlineData("--soak 20000", "--soak: '20000' is outside 0 to 10080 minutes")]
    [InlineData("--soak 1 --replay a.rec", "--soak: cannot be combined with --record or --replay")]
    // one run mode per run
    [InlineData("--smoke-test --window-test", "--window-test: cannot be combined with --smoke-test")]
    [InlineData("--check-assets --autoplay", "--autoplay: cannot be combined with --check-assets")]
    [InlineData("--render-test --anim-strip", "--anim-strip: cannot be combined with --render-test")]
    [InlineData("--bench-shot b.png", "--bench-shot: only works with --render-bench")]
    [InlineData("--render-test --bench-without fans", "--bench-without: only works with --render-bench")]
    [InlineData("--prove", "--prove: needs a file path")]
    [InlineData("--editor a.json --prove b.json", "--prove: cannot be combined with --editor")]
    public void Bad_command_lines_give_one_line_naming_the_option(string line, string error)
    {
        var parsed = Parse(line);
        Assert.Equal(error, parsed.Error);
        // A refused line yields no options, so a caller cannot start the program on a half-read
        // command line.
        Assert.Null(parsed.Options);
        Assert.False(parsed.ShowHelp);
    }

    /// <summary>
    /// The written-out names also fix how values are shown, such as "--size WxH" and "--ui-test
    /// [DIR]". The loop over the table then looks for each name with two spaces before it and one
    /// after, so a longer option that merely begins with the same letters does not count as its
    /// entry.
    /// </summary>
    [Fact]
    public void Help_lists_every_option()
    {
        foreach (string option in new[] { "--help", "--size WxH", "--windowed", "--fullscreen", "--data-dir DIR", "--no-msaa", "--smoke-test", "--dev", "--creative", "--check-assets", "--ui-test [DIR]", "--window-test", "--measure-startup", "--render-test", "--render-bench", "--bench-without", "--bench-shot", "--anim-strip [DIR]" })
            Assert.Contains(option, CommandLine.HelpText);
        // an option added to the table is documented too
        foreach (var option in OptionTable.Entries)
            Assert.Contains("  " + option.Name + " ", CommandLine.HelpText);
    }

    /// <summary>
    /// Get is for names written in the program's code and throws on an unknown one; Find is for
    /// names a user typed and returns null, which the parser can turn into a message. "--smoke" is
    /// the beginning of --smoke-test, so this also shows that shortened names are not matched.
    /// </summary>
    [Fact]
    public void A_name_the_table_lacks_is_a_fault_of_the_program_and_a_typed_one_is_unknown()
    {
        Assert.Same(OptionTable.Entries[1], OptionTable.Get(OptionTable.Entries[1].Name));
        Assert.Throws<InvalidOperationException>(() => OptionTable.Get("--smoke"));
        Assert.Null(OptionTable.Find("--smoke"));
    }

    // The README's options table and the program's table name the same options.
    [Fact]
    public void The_readme_options_table_lists_exactly_the_options_the_program_takes()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Without this heading the index is -1 and the slice on the next line throws, so renaming
        // the section fails the test.
        int start = readme.IndexOf("## Options", StringComparison.Ordinal);
        // Takes the first unbroken run of lines that start with a pipe after the heading, less the
        // column titles and the separator under them. A blank line inside the table would end it
        // early, and the options below would be reported as not listed.
        var rows = readme[start..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2).ToList();
        Assert.NotEmpty(rows);
        var listed = new HashSet<string>();
        foreach (var row in rows)
        {
            // The empty piece before the leading pipe is removed, so index 0 is the first column,
            // where a row names its own options.
            string first = row.Split('|', StringSplitOptions.RemoveEmptyEntries)[0];
            // an option may be explained in the row of the one it works with (--bench-shot beside --render-bench)
            foreach (System.Text.RegularExpressions.Match code in System.Text.RegularExpressions.Regex.Matches(row, "`[^`]*`"))
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(code.Value, "--[a-z-]+"))
                    listed.Add(m.Value);
            // Only the first column is held to the program's table. Names in backticks elsewhere
            // in the row count as listed, but one the program does not take is no failure there.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(first, @"--[a-z-]+"))
                Assert.True(OptionTable.Find(m.Value) != null, $"README lists {m.Value}, which the program does not take");
        }
        // The other direction: each option in the program's table must have been seen in backticks
        // somewhere in the rows.
        foreach (var option in OptionTable.Entries)
            Assert.True(listed.Contains(option.Name), $"README's options table does not list {option.Name}");
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the first one holding Hush.slnx, so the README is
    /// found whatever the build configuration or working directory.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hush.slnx"))) dir = dir.Parent;
        // The climb ends with null above the drive's root; throwing here names the real cause
        // instead of a missing README.
        return dir?.FullName ?? throw new DirectoryNotFoundException("Hush.slnx not found above " + AppContext.BaseDirectory);
    }

    // The program's exit codes for lines that never reach the window.
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--size", "tiny" }, 2)]
    [InlineData(new[] { "--fullscreen", "--windowed" }, 2)]
    [InlineData(new[] { "--replay", "/nonexistent/hush/run.rec", "--headless" }, 2)]
    [InlineData(new[] { "--record", "/nonexistent/hush/run.rec" }, 2)]
    [InlineData(new[] { "--prove", "/nonexistent/hush/level.json" }, 2)]
    public void Main_exits_without_a_window_for_help_and_mistakes(string[] args, int exitCode) =>
        Assert.Equal(exitCode, Program.Main(args));
}

/*
 * Turns the argument list into one ParsedCommandLine. Parse looks for a help request, then walks
 * the arguments, splits each at its first '=' and hands a value to the Apply method for that
 * option. Those methods return null on success or the reason as text, and Parse puts the option's
 * name in front of it. The settings gather in one DesktopOptions value, replaced by a changed copy
 * at each step, while the set of names seen serves the duplicate check and, after the loop, the
 * checks on combinations. Paths are checked as text only; no file or folder is opened here.
 */
namespace Hush.Desktop;

/// <summary>
/// Parses the program's options. Both "--size 800x600" and "--size=800x600" work. A mistake gives
/// one line that names the option (or the stray argument) and the reason; the caller prints it and
/// exits with code 2. "--help" anywhere wins over everything else.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text, not built from OptionNames or DesktopOptions, so a new option or a changed limit
    /// has to be written here by hand as well. The closing quotes set the margin that is stripped
    /// from each line, and the blank line before them makes the text end in a line break.
    /// </summary>
    public const string HelpText =
        """
        Hush: a stealth-action game in short levels.

        Usage: Hush.Desktop [options]

          --help            show this list and exit
          --size WxH        window size, e.g. 1280x720 (at least 320x240); without it
                            the window opens as it was left (window.json in the data
                            folder), else at 1280x720 grown by the screen's DPI scale
          --windowed        play in a window (default, unless the last run ended
                            full screen)
          --fullscreen      play full screen at the monitor's resolution
          --data-dir DIR    keep progress.json, hush.log and screenshots in DIR
                            (default: $XDG_DATA_HOME/Hush, else ~/.local/share/Hush)
          --no-msaa         turn off 4x multisampling (faster on software OpenGL)
          --dev             start with the developer panel (jump to any level) and the
                            frame overlay (fps, frame time, draw calls, entities)
          --creative        draw a hand over the game that trails the pointer and
                            presses with it, for screen recordings
          --check-assets    load and build every asset without a window, check that
                            every level can be won fairly (one player, a finish,
                            something to do, all of it reachable, no cone over the
                            start), print one line per problem, exit 1 if there is
                            any, else 0
          --smoke-test      run about three seconds, save a screenshot into the data
                            folder, exit 1 if it is a single colour, else 0
          --ui-test [DIR]   show the menu, the pause menu, its settings (in both cone
                            palettes) and the level complete and failed windows in
                            turn at the window size, save a screenshot of each into
                            DIR (default: screenshots in the data folder) and exit 1
                            if any UI element or text lies outside the window or its
                            box, or a text is too small to read, else 0
          --level-shots DIR load every level in turn, start play, save the first
                            frame of play as DIR/Level_N.png and the whole level
                            as DIR/Level_N-overview.png, exit 1 if a level did
                            not load, a picture is blank or the player or the
                            enemies are not seen in their colours, else 0
          --window-test     resize the window down to 1x1 and back, minimise and
                            restore it, hide it and take the focus back, in loops;
                            exit 1 if the window or the game does not come back
          --measure-startup time the start to the first drawn frame, run three
                            more seconds, print the times and the peak memory, quit
          --render-test [FILE.png]
                            draw the renderer's check scene, save it (default
                            render-test.png) and check its pixels; exit 1 on a failure
          --render-bench [FRAMES] [--bench-without outlines,fans,boxes,characters]
                         [--bench-shot FILE.png]
                            frame times of the renderer's benchmark scene
          --anim-strip [DIR]
                            pose the player (idle, run, each swing, a stealth kill
                            on a zombie), save one picture per pose and all of
                            them side by side (anim-strip.png) into DIR (default:
                            the working folder)
          --autoplay        let the playtest bot play, steering with the on-screen
                            joystick as a player's finger would (progress is kept in
                            a temporary data folder unless --data-dir is given)
          --level N         with --autoplay: start at level N (headless: play only N)
          --record FILE     record the session's input, seed and frame times into
                            FILE; at the end print the state hash and keep it there
          --replay FILE     play a recording back (in the window at its size, or
                            with --headless without one) and print the state hash
                            and whether it matches the recorded one (exit 1 if not)
          --headless        run without a window: with --autoplay, play every level
                            (or the one given), print a row per level and "N passed,
                            N failed", exit 1 unless the bot won them all; with
                            --replay, play the recording back
          --soak MINUTES    the bot plays every level in a loop without a window
                            for MINUTES of game time, checking that entity and
                            component counts return to each level's baseline,
                            that no error is logged and that memory stays flat;
                            exit 1 if not
          --editor [FILE]   open the level editor on FILE (default: a new level in
                            the data folder's levels folder; a shipped level opens
                            as a copy there)
          --editor-bench    frame, edit and proof times of the editor on the
                            largest shipped level, and its screenshots
          --prove FILE      run the level checks and the playtest bot on a level
                            file; exit 0 when proven, 1 when not, 2 for a bad file

        Keys: WASD or the arrow keys steer (as does a gamepad's left stick or d-pad),
        Esc (or the pad's Start) pauses (up/down and Enter, or the pad's A, work the
        pause menu), F11 or Alt+Enter switches full screen, F12 saves a screenshot
        into the data folder's screenshots folder.

        Exit codes: 0 done, 1 could not run (no display, failed smoke or UI test,
        broken assets), 2 bad option.

        """;

    /// <summary>
    /// Returns at the first mistake, so a bad argument is reported before a clash between options.
    /// An empty list passes through both loops and gives Run with the default DesktopOptions.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        // A pass of its own, so that "--bogus --help" shows the list instead of an unknown option.
        // It compares whole arguments wherever they stand: "--data-dir -h" asks for help too,
        // while "--help=x" does not.
        for (int i = 0; i < args.Count; i++)
            if (args[i] is "--help" or "-h") return ParsedCommandLine.Help;

        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The body moves i as well when it takes the following argument as a value, so that value
        // is not read again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values are consumed together with their option, so an argument without the dashes
            // belongs to nothing at this point: in "--dev 800x600" the size is reported as stray.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return ParsedCommandLine.Fail($"'{arg}': unexpected argument (options start with --; try --help)");

            // Later '=' signs stay in the value: "--data-dir=a=b" gives the value a=b. For
            // "--size=" the inline value is empty rather than null, which keeps the next argument
            // from being taken in its place.
            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inlineValue = eq < 0 ? null : arg[(eq + 1)..];
            if (!IsKnown(name)) return ParsedCommandLine.Fail($"{name}: unknown option (try --help)");
            // Add returns false for a name already in the set. The name has lost its value by now,
            // so "--size 800x600 --size=1280x720" counts as a repeat. Coming after IsKnown, it
            // keeps unknown names out of the set.
            if (!seen.Add(name)) return ParsedCommandLine.Fail($"{name}: given more than once");

            if (!TakesValue(name))
            {
                // An empty value is refused too: "--dev=" has an inline value that is not null.
                if (inlineValue != null) return ParsedCommandLine.Fail($"{name}: takes no value");
                // The last arm stands for --smoke-test, the one flag not named above it. A flag
                // added to OptionNames without an arm here would end up there and set SmokeTest.
                options = name switch
                {
                    "--windowed" => options with { Fullscreen = false, WindowModeGiven = true },
                    "--fullscreen" => options with { Fullscreen = true, WindowModeGiven = true },
                    "--no-msaa" => options with { Msaa = false },
                    "--dev" => options with { Dev = true },
                    "--creative" => options with { Creative = true },
                    "--check-assets" => options with { CheckAssets = true },
                    "--window-test" => options with { WindowTest = true },
                    "--measure-startup" => options with { MeasureStartup = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--headless" => options with { Headless = true },
                    "--editor-bench" => options with { EditorBench = true },
                    _ => options with { SmokeTest = true },
                };
                continue;
            }

            string? value = inlineValue;
            // The next argument is taken unless it begins with two dashes. "--editor --dev"
            // therefore leaves the value null, while "--level -5" takes -5 and lets ApplyLevel
            // refuse it. A value that does begin with two dashes has to be joined with '='.
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            // The last arm is --data-dir, so a new option with a value needs an entry in
            // OptionNames, in TakesValue and here. A bare --editor is valid and sets no file, but
            // "--editor=" goes to ApplyFile, which refuses the empty path.
            string? error = name switch
            {
                "--size" => ApplySize(value, ref options),
                "--ui-test" => ApplyUITest(value, ref options),
                "--level" => ApplyLevel(value, ref options),
                "--record" => ApplyFile(value, ref options, (o, f) => o with { RecordFile = f }),
                "--replay" => ApplyFile(value, ref options, (o, f) => o with { ReplayFile = f }),
                "--soak" => ApplySoak(value, ref options),
                "--level-shots" => ApplyLevelShots(value, ref options),
                "--prove" => ApplyFile(value, ref options, (o, f) => o with { ProveFile = f }),
                "--editor" => value == null ? Apply(ref options, options with { Editor = true }) : ApplyFile(value, ref options, (o, f) => o with { Editor = true, EditorFile = f }),
                _ => ApplyDataDir(value, ref options),
            };
            if (error != null) return ParsedCommandLine.Fail($"{name}: {error}");
        }

        // Combinations are judged only after the whole list is read, so the order in which the
        // options were typed makes no difference.
        if (seen.Contains("--ui-test") && seen.Contains("--smoke-test"))
            return ParsedCommandLine.Fail("--ui-test: cannot be combined with --smoke-test");
        if (seen.Contains("--level") && !seen.Contains("--autoplay"))
            return ParsedCommandLine.Fail("--level: only works with --autoplay");
        // When several of these are given with --level-shots, the order of this list decides which
        // one the message names.
        foreach (string other in (string[])["--smoke-test", "--ui-test", "--window-test", "--measure-startup"])
            if (seen.Contains("--level-shots") && seen.Contains(other))
                return ParsedCommandLine.Fail($"--level-shots: cannot be combined with {other}");
        // Both flags write Fullscreen, so without this check the later one would silently win.
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
            return ParsedCommandLine.Fail("--fullscreen: cannot be combined with --windowed");
        if (seen.Contains("--record") && seen.Contains("--replay"))
            return ParsedCommandLine.Fail("--replay: cannot be combined with --record");
        if (seen.Contains("--soak") && (seen.Contains("--record") || seen.Contains("--replay")))
            return ParsedCommandLine.Fail("--soak: cannot be combined with --record or --replay");
        // Headless does not say what to play, so one of these three has to. The reverse is not
        // required: --soak is accepted without --headless.
        if (seen.Contains("--headless") && !seen.Contains("--autoplay") && !seen.Contains("--replay") && !seen.Contains("--soak"))
            return ParsedCommandLine.Fail("--headless: runs only with --autoplay, --replay or --soak");
        // Together with the two checks on --record, --replay and --soak above, this leaves at most
        // one of those three and --autoplay in a run.
        if (seen.Contains("--autoplay") && (seen.Contains("--record") || seen.Contains("--replay") || seen.Contains("--soak")))
            return ParsedCommandLine.Fail("--autoplay: cannot be combined with --record, --replay or --soak");
        return ParsedCommandLine.Run(options);
    }

    /// <summary>Every option the game's command line takes (the renderer's checks have their own, in RenderTool).</summary>
    public static readonly string[] OptionNames =
        ["--size", "--data-dir", "--windowed", "--fullscreen", "--no-msaa", "--smoke-test", "--dev", "--creative", "--check-assets", "--ui-test", "--window-test", "--measure-startup", "--level-shots",
         "--autoplay", "--level", "--headless", "--record", "--replay", "--soak", "--editor", "--prove", "--editor-bench"];

    /// <summary>
    /// The match is exact and minds case, so "--Size" or a shortened name is unknown.
    /// </summary>
    static bool IsKnown(string name) => Array.IndexOf(OptionNames, name) >= 0;

    /// <summary>
    /// True means a value may follow, not that it must: --ui-test and --editor also work without
    /// one, and the Apply methods of the others refuse null.
    /// </summary>
    static bool TakesValue(string name) => name is "--size" or "--data-dir" or "--ui-test" or "--level-shots" or "--level" or "--record" or "--replay" or "--soak" or "--prove" or "--editor";

    /// <summary>
    /// Lets a switch arm that has nothing to check assign the options and still yield the null that
    /// means no error.
    /// </summary>
    static string? Apply(ref DesktopOptions options, DesktopOptions changed)
    {
        options = changed;
        return null;
    }

    /// <summary>
    /// Shared by the options that name a file; set returns a copy of the options with the right
    /// property filled in. It runs only after both checks, so a refused value leaves the options as
    /// they were. Whether the file exists is not looked at here.
    /// </summary>
    static string? ApplyFile(string? value, ref DesktopOptions options, Func<DesktopOptions, string, DesktopOptions> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a file path";
        // Which characters are refused depends on the platform; on Linux it is only the null
        // character.
        if (value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0) return "the path holds a character no file name may contain";
        options = set(options, value);
        return null;
    }

    // Game minutes, e.g. 5 or 0.5; a week of game time is more than any soak needs.
    static string? ApplySoak(string? value, ref DesktopOptions options)
    {
        if (string.IsNullOrEmpty(value)) return "needs a number of minutes such as 5";
        // Allowing just a decimal point refuses signs, spaces and exponents such as 1e3. The
        // invariant culture makes "0.5" read the same under every locale, and "0,5" is refused.
        if (!double.TryParse(value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double minutes))
            return $"'{value}' is not a number of minutes such as 5";
        // The test is written as a negated range because "NaN" parses as a double and fails every
        // comparison, so it is refused here. Zero is refused and the upper limit itself is
        // accepted.
        if (!(minutes > 0 && minutes <= DesktopOptions.MaxSoakMinutes))
            return $"'{value}' is outside 0 to {DesktopOptions.MaxSoakMinutes} minutes";
        options = options with { SoakMinutes = minutes };
        return null;
    }

    static string? ApplyLevelShots(string? value, ref DesktopOptions options)
    {
        // Unlike --ui-test, this option has no default folder, so a bare option (null) and a blank
        // value are both mistakes.
        if (string.IsNullOrWhiteSpace(value)) return "needs a folder for the pictures";
        if (value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0) return "the path holds a character no file name may contain";
        options = options with { LevelShotsFolder = value };
        return null;
    }

    // The folder is optional: an empty one means the data folder's screenshots.
    static string? ApplyUITest(string? value, ref DesktopOptions options)
    {
        // A missing value is no mistake here, so null goes on to the assignment below, where white
        // space alone also counts as no folder.
        if (value != null && value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return "the path holds a character no file name may contain";
        options = options with { UITestFolder = string.IsNullOrWhiteSpace(value) ? "" : value };
        return null;
    }

    static string? ApplyLevel(string? value, ref DesktopOptions options)
    {
        if (string.IsNullOrEmpty(value)) return "needs a level number such as 0";
        // TryParse fails on a number too long for an int, which then gets the same message as
        // 10000. Leading zeros pass: "007" is level 7.
        if (!IsDigits(value) || !int.TryParse(value, out int level) || level > 9999) return $"'{value}' is not a level number (0 to 9999)";
        options = options with { AutoplayLevel = level };
        return null;
    }

    static string? ApplySize(string? value, ref DesktopOptions options)
    {
        if (string.IsNullOrEmpty(value)) return "needs a value such as 1280x720";
        // The first x, in either case, parts width from height: in "1280x720" it is at index 4,
        // leaving "1280" and "720".
        int x = value.IndexOfAny(['x', 'X']);
        // An index of -1 (no x) or 0 (no width) has to be caught first, since the slices rely on a
        // positive one. "800x" fails on its empty height, and "800x600x2" because the second part
        // still holds an x.
        if (x <= 0 || !IsDigits(value.AsSpan(0, x)) || !IsDigits(value.AsSpan(x + 1)))
            return $"'{value}' is not WxH, such as 1280x720";
        // Digits that overflow an int are simply too large.
        bool fits = int.TryParse(value.AsSpan(0, x), out int w) & int.TryParse(value.AsSpan(x + 1), out int h);
        // Both parses ran, joined by & rather than &&, so w and h are assigned whatever the
        // outcome. The limits themselves are accepted on both sides.
        if (!fits || w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide)
            return $"'{value}' is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}";
        // SizeGiven records that the size was asked for, which the numbers alone could not show if
        // they equal the defaults.
        options = options with { Width = w, Height = h, SizeGiven = true };
        return null;
    }

    /// <summary>
    /// Reached through the last arm of the switch in Parse. A relative path is stored as typed.
    /// </summary>
    static string? ApplyDataDir(string? value, ref DesktopOptions options)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a folder path";
        if (value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0) return "the path holds a character no file name may contain";
        options = options with { DataDir = value };
        return null;
    }

    // int.TryParse alone would accept signs and surrounding spaces ("+800x 600").
    static bool IsDigits(ReadOnlySpan<char> s)
    {
        // The loop finds nothing wrong in an empty span and would let it through as a number.
        if (s.IsEmpty) return false;
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }
}

/// <summary>One of: options to run with, a request for help, or the one-line error.</summary>
public sealed record ParsedCommandLine(DesktopOptions? Options, bool ShowHelp, string? Error)
{
    /// <summary>
    /// Help, Run and Fail each fill one of the three parts and leave the others null or false. The
    /// constructor does not enforce that, so make new values through these.
    /// </summary>
    public static readonly ParsedCommandLine Help = new(null, true, null);
    public static ParsedCommandLine Run(DesktopOptions options) => new(options, false, null);
    public static ParsedCommandLine Fail(string error) => new(null, false, error);
}

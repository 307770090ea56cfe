namespace Hush.Desktop;

/// <summary>
/// Parses the program's options. Both "--size 800x600" and "--size=800x600" work. A mistake gives
/// one line that names the option (or the stray argument) and the reason; the caller prints it and
/// exits with code 2. "--help" anywhere wins over everything else.
/// </summary>
public static class CommandLine
{
    public const string HelpText =
        """
        Hush: a stealth-action game in short levels.

        Usage: Hush.Desktop [options]

          --help            show this list and exit
          --size WxH        window size, e.g. 1280x720 (default; at least 320x240)
          --windowed        play in a window (default)
          --fullscreen      play full screen at the monitor's resolution
          --data-dir DIR    keep progress.json, hush.log and screenshots in DIR
                            (default: $XDG_DATA_HOME/Hush, else ~/.local/share/Hush)
          --no-msaa         turn off 4x multisampling (faster on software OpenGL)
          --dev             start with the developer panel (jump to any level) and the
                            frame overlay (fps, frame time, draw calls, entities)
          --check-assets    load and build every asset without a window, print one
                            line per problem, exit 1 if there is any, else 0
          --smoke-test      run about three seconds, save a screenshot into the data
                            folder, exit 1 if it is a single colour, else 0
          --measure-startup time the start to the first drawn frame, run three
                            more seconds, print the times and the peak memory, quit
          --render-test [FILE.png]
                            draw the renderer's check scene, save it (default
                            render-test.png) and check its pixels; exit 1 on a failure
          --render-bench [FRAMES] [--bench-without outlines,fans,boxes,characters]
                         [--bench-shot FILE.png]
                            frame times of the renderer's benchmark scene

        Exit codes: 0 done, 1 could not run (no display, failed smoke test, broken
        assets), 2 bad option.

        """;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] is "--help" or "-h") return ParsedCommandLine.Help;

        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return ParsedCommandLine.Fail($"'{arg}': unexpected argument (options start with --; try --help)");

            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inlineValue = eq < 0 ? null : arg[(eq + 1)..];
            if (!IsKnown(name)) return ParsedCommandLine.Fail($"{name}: unknown option (try --help)");
            if (!seen.Add(name)) return ParsedCommandLine.Fail($"{name}: given more than once");

            if (!TakesValue(name))
            {
                if (inlineValue != null) return ParsedCommandLine.Fail($"{name}: takes no value");
                options = name switch
                {
                    "--windowed" => options with { Fullscreen = false },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--no-msaa" => options with { Msaa = false },
                    "--dev" => options with { Dev = true },
                    "--check-assets" => options with { CheckAssets = true },
                    "--measure-startup" => options with { MeasureStartup = true },
                    _ => options with { SmokeTest = true },
                };
                continue;
            }

            string? value = inlineValue;
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            string? error = name == "--size" ? ApplySize(value, ref options) : ApplyDataDir(value, ref options);
            if (error != null) return ParsedCommandLine.Fail($"{name}: {error}");
        }

        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
            return ParsedCommandLine.Fail("--fullscreen: cannot be combined with --windowed");
        return ParsedCommandLine.Run(options);
    }

    static bool IsKnown(string name) =>
        name is "--size" or "--data-dir" or "--windowed" or "--fullscreen" or "--no-msaa" or "--smoke-test"
            or "--dev" or "--check-assets" or "--measure-startup";

    static bool TakesValue(string name) => name is "--size" or "--data-dir";

    static string? ApplySize(string? value, ref DesktopOptions options)
    {
        if (string.IsNullOrEmpty(value)) return "needs a value such as 1280x720";
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0 || !IsDigits(value.AsSpan(0, x)) || !IsDigits(value.AsSpan(x + 1)))
            return $"'{value}' is not WxH, such as 1280x720";
        // Digits that overflow an int are simply too large.
        bool fits = int.TryParse(value.AsSpan(0, x), out int w) & int.TryParse(value.AsSpan(x + 1), out int h);
        if (!fits || w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide)
            return $"'{value}' is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}";
        options = options with { Width = w, Height = h };
        return null;
    }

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
        if (s.IsEmpty) return false;
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }
}

/// <summary>One of: options to run with, a request for help, or the one-line error.</summary>
public sealed record ParsedCommandLine(DesktopOptions? Options, bool ShowHelp, string? Error)
{
    public static readonly ParsedCommandLine Help = new(null, true, null);
    public static ParsedCommandLine Run(DesktopOptions options) => new(options, false, null);
    public static ParsedCommandLine Fail(string error) => new(null, false, error);
}

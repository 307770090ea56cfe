using System.Text;

namespace Hush.Desktop;

/// <summary>
/// Parses the program's options with OptionTable. Both "--size 800x600" and "--size=800x600" work.
/// A mistake gives one line that names the option (or the stray argument) and the reason; the
/// caller prints it and exits with code 2. "--help" anywhere wins over everything else.
/// Order: each argument is looked up and its value read (unknown, repeated, a value where none is
/// taken, a bad value); the mode options are applied before the rest, so "--level 2 --autoplay"
/// reads like "--autoplay --level 2"; then each entry's OnlyWith and Excludes, then no two modes.
/// </summary>
public static class CommandLine
{
    const int HelpColumn = 20;
    static readonly DesktopOptions Defaults = new();

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] is "--help" or "-h") return ParsedCommandLine.Help;

        var given = new List<(Option Entry, string? Value)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return ParsedCommandLine.Fail($"'{arg}': unexpected argument (options start with --; try --help)");

            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? value = eq < 0 ? null : arg[(eq + 1)..];
            if (OptionTable.Find(name) is not Option entry) return ParsedCommandLine.Fail($"{name}: unknown option (try --help)");
            if (!seen.Add(name)) return ParsedCommandLine.Fail($"{name}: given more than once");
            if (entry.Value == OptionValue.None)
            {
                if (value != null) return ParsedCommandLine.Fail($"{name}: takes no value");
            }
            // Only a leading "--" marks the next option, so a folder may start with a single dash.
            else if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            // Apply is pure: trying it on fresh options reports a bad value where it stands,
            // before a later stray argument.
            try
            {
                entry.Apply(Defaults, value);
            }
            catch (OptionValueException e)
            {
                return ParsedCommandLine.Fail($"{name}: {e.Message}");
            }
            given.Add((entry, value));
        }

        var options = Defaults;
        foreach (bool modes in (bool[])[true, false])
            foreach (var (entry, value) in given)
                if (entry.SetsMode == modes) options = entry.Apply(options, value);
        return Conflict(seen) is string conflict ? ParsedCommandLine.Fail(conflict) : ParsedCommandLine.Run(options);
    }

    static string? Conflict(HashSet<string> seen)
    {
        foreach (var entry in OptionTable.Entries)
        {
            if (!seen.Contains(entry.Name)) continue;
            if (entry.OnlyWith is { } needs && !AnySeen(needs.AnyOf, seen))
                return $"{entry.Name}: {needs.Verb} {OneOf(needs.AnyOf)}";
            foreach (var group in entry.Excludes)
                if (AnySeen(group, seen)) return $"{entry.Name}: cannot be combined with {OneOf(group)}";
        }
        Option? mode = null;
        foreach (var entry in OptionTable.Entries)
        {
            if (!entry.SetsMode || !seen.Contains(entry.Name)) continue;
            if (mode != null) return $"{entry.Name}: cannot be combined with {mode.Name}";
            mode = entry;
        }
        return null;
    }

    static bool AnySeen(string[] names, HashSet<string> seen)
    {
        foreach (var n in names) if (seen.Contains(n)) return true;
        return false;
    }

    /// <summary>"--a", "--a or --b", "--a, --b or --c".</summary>
    static string OneOf(string[] names) =>
        names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " or " + names[^1];

    /// <summary>--help: the table's entries between the usage line and the keys and exit codes.</summary>
    public static string HelpText { get; } = BuildHelp();

    static string BuildHelp()
    {
        var text = new StringBuilder();
        text.Append("Hush: a stealth-action game in short levels.\n\nUsage: Hush.Desktop [options]\n\n");
        foreach (var entry in OptionTable.Entries)
        {
            string usage = "  " + entry.Name + (entry.Usage.Length > 0 ? " " + entry.Usage : "");
            int first = 0;
            if (usage.Length < HelpColumn) text.Append(usage.PadRight(HelpColumn)).Append(entry.Help[first++]).Append('\n');
            else text.Append(usage).Append('\n');
            for (int i = first; i < entry.Help.Length; i++) text.Append(' ', HelpColumn).Append(entry.Help[i]).Append('\n');
        }
        text.Append(
            """

            Keys: WASD or the arrow keys steer (as does a gamepad's left stick or d-pad),
            Esc (or the pad's Start) pauses (up/down and Enter, or the pad's A, work the
            pause menu), F11 or Alt+Enter switches full screen, F12 saves a screenshot
            into the data folder's screenshots folder.

            Exit codes: 0 done, 1 could not run (no display, failed smoke or UI test,
            broken assets), 2 bad option.

            """);
        return text.ToString();
    }
}

/// <summary>One of: options to run with, a request for help, or the one-line error.</summary>
public sealed record ParsedCommandLine(DesktopOptions? Options, bool ShowHelp, string? Error)
{
    public static readonly ParsedCommandLine Help = new(null, true, null);
    public static ParsedCommandLine Run(DesktopOptions options) => new(options, false, null);
    public static ParsedCommandLine Fail(string error) => new(null, false, error);
}

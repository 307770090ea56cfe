namespace Hush.Desktop;

/// <summary>Whether an option is followed by a value: "--size 800x600", "--ui-test [DIR]", "--dev".</summary>
public enum OptionValue { None, Required, Optional }

/// <summary>
/// One command-line option: everything the parser, the conflict rules, --help and the README check
/// know about it. Apply turns the value (null when none was given) into options; a bad value throws
/// OptionValueException with the reason, which the parser prefixes with the option's name.
/// </summary>
/// <param name="Usage">what follows the name in --help ("WxH", "[DIR]"), empty for none</param>
/// <param name="Help">the help text, one string per line as --help prints it</param>
public sealed record Option(string Name, OptionValue Value, string Usage, string[] Help, Func<DesktopOptions, string?, DesktopOptions> Apply)
{
    /// <summary>The option chooses the run mode; two of them never combine.</summary>
    public bool SetsMode { get; init; }

    /// <summary>The option means something only beside one of these (e.g. --level beside --autoplay).</summary>
    public Requirement? OnlyWith { get; init; }

    /// <summary>Groups of options this one refuses; the error names the whole group ("--record, --replay or --soak").</summary>
    public string[][] Excludes { get; init; } = [];

    /// <summary>A flag: no value, just what it switches on.</summary>
    public static Option Flag(string name, string[] help, Func<DesktopOptions, DesktopOptions> apply) =>
        new(name, OptionValue.None, "", help, (o, _) => apply(o));

    /// <summary>A flag that chooses the run mode.</summary>
    public static Option ModeFlag(string name, string[] help, RunMode mode) =>
        new(name, OptionValue.None, "", help, (o, _) => o with { Mode = mode }) { SetsMode = true };

    /// <summary>An option that chooses the run mode from its value.</summary>
    public static Option ModeWith(string name, OptionValue value, string usage, string[] help, Func<string?, RunMode> mode) =>
        new(name, value, usage, help, (o, v) => o with { Mode = mode(v) }) { SetsMode = true };
}

/// <summary>"--level: only works with --autoplay": the verb and the options, any one of which will do.</summary>
public sealed record Requirement(string Verb, params string[] AnyOf);

/// <summary>A value the option cannot take; the message is the reason, without the option's name.</summary>
public sealed class OptionValueException(string reason) : Exception(reason);

namespace Hush.Desktop;

/// <summary>
/// A check that runs in the game's window (smoke test, UI test, level shots, window test) and says,
/// once the window has closed, what it found: the lines to print (on standard output when it
/// passed, on standard error when not) and the process's exit code.
/// </summary>
internal interface IRunCheck
{
    RunOutcome Outcome();
}

internal readonly record struct RunOutcome(IReadOnlyList<string> Lines, int ExitCode)
{
    public static RunOutcome Line(string line, int exitCode) => new([line], exitCode);

    public int Print(TextWriter output, TextWriter errors)
    {
        foreach (var line in Lines) (ExitCode == 0 ? output : errors).WriteLine(line);
        return ExitCode;
    }
}

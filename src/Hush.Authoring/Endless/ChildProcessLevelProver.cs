using System.Diagnostics;
using System.Globalization;
using Hush.Authoring.Generation;

namespace Hush.Authoring.Endless;

/// <summary>
/// Proves a generated level in a child process of the desktop program (`--prove-generated SEED
/// --difficulty D`): the playtest bot's worlds share the game's process-wide state, so they may
/// not run beside the game the player is playing. The child's exit code says proven (0) or not;
/// its last line is the reason.
/// </summary>
/// <param name="program">the program to start: its executable, or its .dll (started with dotnet)</param>
public sealed class ChildProcessLevelProver(string program) : IGeneratedLevelProver
{
    public string? Prove(GeneratedLevel level, CancellationToken cancel)
    {
        var start = StartInfo(level);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the proof process did not start");
        // the player's frames come first: the proof shares the cores with the game being played
        try { child.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        var output = child.StandardOutput.ReadToEndAsync(cancel);
        var errors = child.StandardError.ReadToEndAsync(cancel);
        try
        {
            child.WaitForExitAsync(cancel).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            try { child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            throw;
        }
        if (child.ExitCode == 0) return null;
        string said = (errors.Result + "\n" + output.Result).Trim();
        string last = said.Length == 0 ? "" : said[(said.LastIndexOf('\n') + 1)..].Trim();
        return last.Length > 0 ? last : $"the proof process ended with code {child.ExitCode}";
    }

    ProcessStartInfo StartInfo(GeneratedLevel level) => ProgramStart.For(program,
        "--prove-generated", level.Seed.ToString(CultureInfo.InvariantCulture),
        "--difficulty", level.Difficulty.ToString("R", CultureInfo.InvariantCulture));
}

using System.Globalization;
using Hush.Authoring;

namespace Hush.Desktop.Editor;

/// <summary>
/// --prove FILE: loads a level file with the checks of a shipped one, runs the level checks and the
/// playtest bot on it, and prints one line: the proof's summary. For the editor, which proves in a
/// child process, the error stream gets "progress STAGE FRACTION SECONDS" lines while it runs and
/// then "played SECONDS COINS NOTICED WALL", "object PATH" (the thing at fault) and "route X Z" lines. Exit 0 when proven, 1 when not,
/// 2 when the file cannot be used.
/// </summary>
internal static class ProveCommand
{
    public static int Run(string file, TextWriter output, TextWriter errors)
    {
        LevelDocument document;
        try
        {
            document = LevelDocument.Load(file);
        }
        catch (AssetException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        var progress = new Progress(errors);
        var result = LevelProof.Run(document, progress);
        output.WriteLine(result.Summary);
        errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played {result.GameSeconds:0.00} {result.Coins} {result.TimesNoticed} {result.Wall.TotalSeconds:0.00}"));
        if (result.Problem?.ObjectPath is string path) errors.WriteLine($"object {path}");
        foreach (var p in result.Route)
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"route {p.X:0.00} {p.Z:0.00}"));
        return result.Proven ? 0 : 1;
    }

    /// <summary>Reports at once on the proving thread (System.Progress would post to the pool, out of order).</summary>
    sealed class Progress(TextWriter errors) : IProgress<ProofProgress>
    {
        int _lastPercent = -1;

        public void Report(ProofProgress value)
        {
            int percent = (int)(value.Fraction * 100);
            if (percent == _lastPercent) return;
            _lastPercent = percent;
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progress {value.Stage} {value.Fraction:0.00} {value.GameSeconds:0.0}"));
            errors.Flush();
        }
    }
}

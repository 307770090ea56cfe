using Hush.Authoring;
using Hush.Authoring.Endless;
using Hush.Authoring.Generation;

namespace Hush.Desktop;

/// <summary>--generate SEED [--difficulty D] [--out FILE] and --generate-report N.</summary>
public static class GenerateCommand
{
    /// <summary>Writes one generated level, to the file (atomically) or to standard output; 0 when written, 1 when it could not be.</summary>
    public static int Generate(GenerateMode mode, TextWriter output, TextWriter errors)
    {
        var level = LevelGenerator.Generate(mode.Seed, mode.Difficulty, ThemeColours.Load(AssetDatabase.DefaultRoot));
        if (mode.Out == null)
        {
            output.Write(level.Json);
            return 0;
        }
        try
        {
            AtomicFile.Write(Path.GetFullPath(mode.Out), LevelGenerator.Bytes(level));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{mode.Out}: cannot write the level: {e.Message}");
            return 1;
        }
        output.WriteLine($"{mode.Out}: {level.Name} \"{level.Title}\" ({level.Theme}, difficulty {level.Difficulty:0.##}): {level.Enemies} enemies, {level.Loot} loot");
        return 0;
    }

    /// <summary>One level proven as an endless run proves it: its report row; 0 when proven, 1 when thrown away.</summary>
    public static int Prove(ProveGeneratedMode mode, TextWriter output)
    {
        var level = LevelGenerator.Generate(mode.Seed, mode.Difficulty, ThemeColours.Load(AssetDatabase.DefaultRoot));
        var proof = GeneratedProof.Run(level);
        output.WriteLine(GenerationReport.Row(proof));
        // the last line is the reason, for the game that waits on this proof
        if (!proof.Proven) output.WriteLine(proof.Reason);
        return proof.Proven ? 0 : 1;
    }

    /// <summary>The report's rows and its last line; 0 whatever the count proven (it is a measurement).</summary>
    public static int Report(int count, TextWriter output)
    {
        GenerationReport.Run(count, output.WriteLine);
        return 0;
    }
}

using System.Text.RegularExpressions;
using CsCheck;
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// Damages one shipped asset file at a time (in a fresh copy of the Assets folder) and loads and
/// builds it the way the game does, with the templates that nest it. Whatever the damage, the only
/// failure allowed is an AssetException whose message is one line starting with the file.
/// Replay a failure with the seed CsCheck prints (CsCheck_Seed=... in the environment).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AssetMutationTests
{
    const string Seed = "0h2qG3Kfx3Gm";
    const int Cases = 1200;

    /// <summary>Files the main scene reads as it starts; a damaged one that still loads is also played for a few frames.</summary>
    static readonly string[] ReadAtStart =
        ["Configuration.json", "Settings/Physics.json", "Scenes/Main.json", "Levels/Level_0.json", "Effects/Confetti.json", "Prefabs/HealthBar.json"];

    [Fact]
    public void Damaged_assets_fail_only_with_one_line_naming_the_file()
    {
        var gen = Gen.Select(Gen.Int[0, ScratchAssets.JsonFiles.Length - 1], Gen.Enum<MutationKind>(), Gen.Int[0, 1 << 20], Gen.Int[0, 63],
            (file, kind, pick, variant) => new AssetMutation(ScratchAssets.JsonFiles[file], kind, pick, variant));
        using var scratch = new ScratchAssets();
        // One sample of many cases from a fixed seed, so every run damages the same files the same ways.
        gen.Array[Cases].Sample(cases =>
        {
            foreach (var m in cases)
            {
                try { LoadsCleanlyOrFailsClearly(scratch, m); }
                catch (Exception e) { throw new InvalidOperationException($"{m}: {e.GetType().Name}: {e.Message}", e); }
            }
        }, seed: Seed, iter: 1, threads: 1, print: cases => $"{cases.Length} damaged files");
    }

    static void LoadsCleanlyOrFailsClearly(ScratchAssets scratch, AssetMutation mutation)
    {
        string root = scratch.NewCopy();
        string shipped = File.ReadAllText(Path.Combine(AssetCopy.Shipped, mutation.File));
        File.WriteAllText(Path.Combine(root, mutation.File), mutation.Apply(shipped));

        var owners = new List<string> { mutation.File };
        owners.AddRange(ScratchAssets.Nesting(mutation.File));
        try
        {
            ScratchAssets.LoadAndBuild(root, owners);
            if (Array.IndexOf(ReadAtStart, mutation.File) >= 0)
            {
                // It loaded: the game starting on it must cope too.
                using var run = GameRun.Start(assetRoot: root);
                run.Host.Step(3);
            }
        }
        catch (AssetException e)
        {
            Assert.False(e.Message.Contains('\n') || e.Message.Contains('\r'), $"more than one line: {e.Message}");
            Assert.True(owners.Exists(f => e.Message.StartsWith(f + ": ", StringComparison.Ordinal)),
                $"'{e.Message}' does not start with the damaged file or one that nests it ({string.Join(", ", owners)})");
            Assert.False(Regex.IsMatch(e.Message, @"\bat [\w.]+\(|System\.\w+Exception"), $"'{e.Message}' reads like a stack trace");
        }
    }
}

using BenchmarkDotNet.Attributes;
using Hush.Authoring;
using Hush.Authoring.Generation;

namespace Hush.Bench;

/// <summary>
/// The endless run's level pipeline before the bot plays: generating one level (goal under 20 ms)
/// and the level checks of the asset check on it (goal under 50 ms), at the gentlest and the
/// hardest difficulty. The bot's proof is timed by `--generate-report`, which prints each proof's
/// wall time.
/// </summary>
[MemoryDiagnoser]
public class GeneratorBenchmark
{
    IReadOnlyList<ThemeColours> _themes = null!;
    Template _compiled = null!;
    long _seed;

    [Params(0f, 1f)]
    public float Difficulty { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _themes = ThemeColours.Load(AssetDatabase.DefaultRoot);
        var level = LevelGenerator.Generate(7, Difficulty, _themes);
        _compiled = LevelDocument.Parse(level.Json, level.Name + ".json").Compile();
    }

    [Benchmark]
    public int Generate() => LevelGenerator.Generate(++_seed, Difficulty, _themes).Enemies;

    [Benchmark]
    public int Check() => LevelChecks.CheckTemplate(LevelDocument.ShippedAssets, _compiled).Count;
}

/*
 * Checks LevelGenerator over many seeds without playing a level: equal input gives equal bytes,
 * the JSON agrees with the counts reported beside it, difficulty raises what a level holds, and
 * values out of range throw. The JSON is examined by gathering the template names of its whole
 * tree with Collect.
 */
using System.Text.Json;
using Hush.Authoring.Generation;

namespace Hush.Authoring.Tests.Generation;

public sealed class LevelGeneratorTests
{
    static readonly IReadOnlyList<ThemeColours> Themes = ThemeColours.Load(AssetDatabase.DefaultRoot);

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(7, 0.5f)]
    [InlineData(123456789012, 1f)]
    public void One_seed_and_difficulty_always_write_the_same_bytes(long seed, float difficulty)
    {
        var a = LevelGenerator.Bytes(LevelGenerator.Generate(seed, difficulty, Themes));
        var b = LevelGenerator.Bytes(LevelGenerator.Generate(seed, difficulty, Themes));
        Assert.Equal(a, b);
        // Without this, a generator that ignored its seed would pass the comparison above.
        Assert.NotEqual(a, LevelGenerator.Bytes(LevelGenerator.Generate(seed + 1, difficulty, Themes)));
    }

    [Fact]
    public void Every_level_has_one_player_a_finish_and_a_bunker_enemies_and_loot()
    {
        for (long seed = 0; seed < 40; seed++)
        {
            // Dividing by 39 spreads the 40 seeds over the full range: seed 0 gives 0 and seed 39
            // gives exactly 1. Change the loop's bound and this divisor together, since a result
            // above 1 is refused.
            var level = LevelGenerator.Generate(seed, seed / 39f, Themes);
            using var doc = JsonDocument.Parse(level.Json);
            var templates = new List<string>();
            Collect(doc.RootElement, templates);
            Assert.Equal(1, templates.Count(t => t == "Player"));
            Assert.Equal(1, templates.Count(t => t == "Prefabs/World/Finish"));
            Assert.Equal(1, templates.Count(t => t == "Prefabs/World/Bunker"));
            // Compares what stands in the tree with the number the generator reports, so neither
            // can drift from the other.
            Assert.Equal(level.Enemies, templates.Count(t => t.StartsWith("Prefabs/Enemies/", StringComparison.Ordinal)));
            Assert.Equal(level.Loot, templates.Count(t => t.StartsWith("Prefabs/Loot/", StringComparison.Ordinal)));
            Assert.True(level.Enemies > 0 && level.Loot > 0, level.Name);
            Assert.Contains(level.Theme, Themes.Select(t => t.Name));
        }
    }

    [Fact]
    public void Harder_levels_hold_more_enemies_soldiers_and_the_later_ideas()
    {
        // Every difficulty uses the same seeds, 1000 to 1029, so differences between the means
        // come from difficulty and not from a different draw of levels.
        static (double enemies, double soldiers, int lateIdeas) Mean(float difficulty)
        {
            var levels = Enumerable.Range(0, 30).Select(s => LevelGenerator.Generate(1000 + s, difficulty, Themes)).ToList();
            // Counts levels, not objects: one with both an alarm and a barrel adds one, so the
            // result is at most 30.
            int late = levels.Count(l => l.Alarms > 0 || l.Screamers > 0 || l.Barrels > 0);
            return (levels.Average(l => l.Enemies), levels.Average(l => l.Soldiers), late);
        }
        var gentle = Mean(0f);
        var middle = Mean(0.5f);
        var hard = Mean(1f);
        Assert.True(gentle.enemies < middle.enemies && middle.enemies < hard.enemies, $"{gentle} {middle} {hard}");
        // Soldiers are compared between the two ends only; the middle may equal either.
        Assert.True(gentle.soldiers < hard.soldiers, $"{gentle} {hard}");
        // the first levels of a run are teaching levels: no alarms, screamers or barrels yet
        Assert.Equal(0, gentle.lateIdeas);
        Assert.True(hard.lateIdeas >= 20, $"{hard.lateIdeas} of 30 hard levels with an alarm, a screamer or a barrel");
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both bounds, so a check for below 0 or
    /// above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_difficulty_outside_0_to_1_is_refused(float difficulty)
        => Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Generate(1, difficulty, Themes));

    /// <summary>
    /// Walks the tree depth first and adds to the caller's list, duplicates included, as the tests
    /// count them. A node lacking a template still has its children visited.
    /// </summary>
    static void Collect(JsonElement node, List<string> templates)
    {
        if (node.TryGetProperty("template", out var t)) templates.Add(t.GetString()!);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Collect(child, templates);
    }
}

/*
 * Checks how an EndlessSupplier picks, proves and keeps levels. One test feeds it a generator that
 * spoils a single known seed and lets the in-process prover reject the result. The other counts
 * proofs over three suppliers opened in turn on one folder, which tells a level read from its file
 * from one proven again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Authoring.Endless;
using Hush.Authoring.Generation;

namespace Hush.Authoring.Tests.Endless;

public sealed class EndlessSupplierTests
{
    static readonly IReadOnlyList<ThemeColours> Themes = ThemeColours.Load(AssetDatabase.DefaultRoot);

    /// <summary>The real generator, but the first try at every depth has its finish walled in.</summary>
    static GeneratedLevel WallFirstTry(long seed, float difficulty, IReadOnlyList<ThemeColours> themes)
    {
        var level = LevelGenerator.Generate(seed, difficulty, themes);
        // Just the first try at depth 0 of RunSeed is spoiled; a level of any other seed passes
        // through as generated.
        if (seed != EndlessSeeds.For(RunSeed, 0, 0)) return level;
        var root = JsonNode.Parse(level.Json)!.AsObject();
        // Searches the root's direct children, and First throws if no finish is among them.
        var finish = root["children"]!.AsArray().Select(c => c!.AsObject())
            .First(c => c["template"]?.ToString() == "Prefabs/World/Finish");
        var at = finish["position"]!.AsArray().Select(v => (float)v!.GetValue<double>()).ToArray();
        var children = root["children"]!.AsArray();
        // Each entry is an offset from the finish in x and z, then a size in x and z. With a box
        // one unit wide, the walls at z ±1.4 span x from -1.7 to 1.7, and those at x ±1.55 span z
        // from -1.55 to 1.55, so the corners overlap and leave no gap.
        foreach (var (dx, dz, sx, sz) in new[] { (0f, 1.4f, 3.4f, 0.3f), (0f, -1.4f, 3.4f, 0.3f), (1.55f, 0f, 0.3f, 3.1f), (-1.55f, 0f, 0.3f, 3.1f) })
            children.Add(JsonNode.Parse($$"""
                { "name": "Trap_{{children.Count}}", "static": true, "position": [{{at[0] + dx}}, 0.7, {{at[2] + dz}}], "scale": [{{sx}}, 1.4, {{sz}}],
                  "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] }
                """));
        // Name and counts stay those of the generated level, as only the JSON is replaced.
        return level with { Json = root.ToJsonString() };
    }

    /// <summary>
    /// Shared by the test and WallFirstTry: with different values no wall would go up and nothing
    /// would be rejected.
    /// </summary>
    const long RunSeed = 4242;

    [Fact]
    public void A_level_whose_finish_is_walled_in_is_thrown_away_and_the_next_seed_is_offered()
    {
        using var supplier = new EndlessSupplier(new InProcessProver(), Themes, folder: null, WallFirstTry);
        var offered = supplier.Wait(RunSeed, 0)!;

        long walled = EndlessSeeds.For(RunSeed, 0, 0), next = EndlessSeeds.For(RunSeed, 0, 1);
        Assert.Equal($"Generated_{next}", offered.Name);
        // Exactly one rejection shows that the second try was accepted straight away.
        var rejected = Assert.Single(supplier.Rejected);
        Assert.StartsWith($"seed {walled} at depth 0: Generated_{walled}.json: ", rejected);
        Assert.Contains("Finish", rejected);
        Assert.Contains("not reachable", rejected);
    }

    [Fact]
    public void A_proven_level_is_kept_and_read_back_by_the_next_run_of_the_program()
    {
        string folder = Directory.CreateTempSubdirectory("hush-endless-").FullName;
        try
        {
            var counting = new CountingProver();
            EndlessLevel first;
            // The supplier is disposed before the file is looked at, and the level is declared
            // outside so that its name outlives it.
            using (var supplier = new EndlessSupplier(counting, Themes, folder)) first = supplier.Wait(7, 3)!;
            Assert.Equal(1, counting.Proofs);
            Assert.True(File.Exists(Path.Combine(folder, "run-7-3.json")));

            using (var again = new EndlessSupplier(counting, Themes, folder))
            {
                var resumed = again.Wait(7, 3)!;
                Assert.Equal(first.Name, resumed.Name);
                Assert.Equal(first.Title, resumed.Title);
            }
            Assert.Equal(1, counting.Proofs);  // read from the file, not proven again

            // a damaged kept file is made again rather than trusted
            File.WriteAllText(Path.Combine(folder, "run-7-3.json"), "{ \"name\": ");
            // The cut-off JSON cannot be parsed, so the level is generated and proven anew; the
            // same run and depth give the same name, and the count goes from 1 to 2.
            using (var damaged = new EndlessSupplier(counting, Themes, folder)) Assert.Equal(first.Name, damaged.Wait(7, 3)!.Name);
            Assert.Equal(2, counting.Proofs);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Accepts every level without playing it, counting the proofs asked for.</summary>
    internal sealed class CountingProver : IGeneratedLevelProver
    {
        int _proofs;
        public int Proofs => _proofs;

        public string? Prove(GeneratedLevel level, CancellationToken cancel)
        {
            // Atomic, so proofs asked for from several threads at once would all be counted.
            Interlocked.Increment(ref _proofs);
            return null;
        }
    }
}

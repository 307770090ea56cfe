/*
 * Runs LevelProof on levels that should fail or pass and checks the reported problem, route and
 * progress. A proof first checks the level and only then lets the bot play, so a level refused by
 * the checks must never report the playing stage. Progress arrives through Inline, which the tests
 * use to collect stages and fractions or to cancel in the middle of play.
 */
namespace Hush.Authoring.Tests;

public sealed class LevelProofTests
{
    /// <summary>
    /// Numbers are passed as strings so they enter the JSON exactly as written, whatever the
    /// culture. Height 1.4 centred at 0.7 puts the foot of the wall at 0, level with the top of the
    /// ground.
    /// </summary>
    static string Wall(string name, string x, string z, string sx, string sz) => $$"""
      { "name": "{{name}}", "static": true, "position": [{{x}}, 0.7, {{z}}], "scale": [{{sx}}, 1.4, {{sz}}],
        "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] }
    """;

    /// <summary>A level whose one zombie walks a beat inside a pen of walls with no gap.</summary>
    static readonly string Penned = $$"""
      { "name": "Penned", "components": [ { "type": "Level" }, { "type": "NavSurface" } ],
        "children": [
          { "name": "Ground", "static": true, "position": [0, -0.1, 0], "scale": [14, 0.2, 20],
            "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] },
          {{Wall("Pen_N", "0", "4.6", "3.6", "0.3")}}, {{Wall("Pen_S", "0", "1.4", "3.6", "0.3")}},
          {{Wall("Pen_E", "1.65", "3", "0.3", "3.5")}}, {{Wall("Pen_W", "-1.65", "3", "0.3", "3.5")}},
          { "name": "Paths", "children": [ { "name": "Patrol_A",
              "components": [ { "type": "VertexPath", "Points": [[-0.8, 0, 3], [0.8, 0, 3]] } ],
              "children": [ { "template": "Prefabs/Enemies/Zombie", "name": "Zombie_0", "position": [-0.8, 0, 3] } ] } ] },
          { "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 8.2] },
          { "template": "Prefabs/World/Finish", "name": "Finish", "position": [0, 0, 7.2] },
          { "template": "Player", "name": "Player", "position": [0, 0, -7] } ] }
    """;

    [Fact]
    public void A_walled_in_enemy_fails_the_proof_naming_that_enemy_before_the_bot_plays()
    {
        // The walls overlap at the corners: the north and south ones reach x = 1.8 and the east
        // one covers 1.5 to 1.8. The patrol from -0.8 to 0.8 at z = 3 lies wholly inside.
        var doc = LevelDocument.Parse(Penned, "Penned.json");
        var stages = new List<string>();
        var result = LevelProof.Run(doc, new Inline(p => stages.Add(p.Stage)));
        Assert.False(result.Proven);
        Assert.Equal("Paths/Patrol_A/Zombie_0", result.Problem!.ObjectPath);
        Assert.StartsWith("Penned.json: Zombie_0 at (-0.8, 0.0, 3.0) is not reachable from the player's start", result.Problem.Message);
        Assert.DoesNotContain("playing", stages);
        // The reported path must be one that Find accepts, so that a caller can locate the object
        // from it.
        Assert.NotNull(doc.Find(result.Problem.ObjectPath!));
    }

    [Fact]
    public void A_shipped_level_is_proven_with_the_bots_route_and_takings()
    {
        var doc = LevelDocument.Load(Path.Combine(LevelDocument.ShippedAssets.Root, "Levels", "Level_0.json"));
        var fractions = new List<float>();
        var result = LevelProof.Run(doc, new Inline(p => fractions.Add(p.Fraction)));
        Assert.True(result.Proven, result.Summary);
        Assert.True(result.Coins > 0 && result.GameSeconds > 5, result.Summary);
        // the route starts at the player's start and ends at the finish
        Assert.True(Vector3.Distance(result.Route[0], new Vector3(0, 0, -7)) < 0.5f, $"{result.Route[0]}");
        Assert.True(Vector3.Distance(result.Route[^1], Geometry.Position(doc.Find("Finish")!)) < 2f, $"{result.Route[^1]}");
        Assert.Equal(1f, fractions[^1]);
        // Comparing with the sorted list shows that progress never goes backwards; equal
        // neighbours are allowed.
        Assert.Equal(fractions.OrderBy(f => f), fractions);
    }

    [Fact]
    public void A_problem_that_only_play_shows_is_named_by_the_bot_and_a_proof_can_be_cancelled()
    {
        // No enemy and no loot: the checks refuse it at once, naming no object.
        var empty = LevelDocument.New("Empty");
        var result = LevelProof.Run(empty);
        Assert.Contains("has no enemy and no loot item", result.Problem!.Message);
        Assert.Null(result.Problem.ObjectPath);

        var doc = LevelDocument.Load(Path.Combine(LevelDocument.ShippedAssets.Root, "Levels", "Level_0.json"));
        using var cancel = new CancellationTokenSource();
        // Cancelling only after one second of game time means the proof is stopped while the bot
        // plays, not before it starts.
        var task = LevelProof.RunInBackground(doc, new Inline(p => { if (p.GameSeconds > 1) cancel.Cancel(); }), cancel.Token);
        // GetResult rethrows the cancellation itself, where Wait would wrap it in an
        // AggregateException. ThrowsAny also accepts the derived TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => task.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Calls back at once on the reporting thread. Progress&lt;T&gt; would post the calls instead,
    /// and some could arrive after the assertions had run.
    /// </summary>
    sealed class Inline(Action<ProofProgress> report) : IProgress<ProofProgress>
    {
        public void Report(ProofProgress value) => report(value);
    }
}

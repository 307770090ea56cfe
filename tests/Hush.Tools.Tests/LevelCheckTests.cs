/*
 * Exercises the rules a level must keep to be playable, such as one player, a reachable finish and
 * a spawn nobody watches. Small levels are put together from JSON fragments by LevelJson, written
 * into a temporary copy of the assets by Check, and passed to LevelChecks.CheckLevel, whose
 * messages are compared word for word. Two further tests run the wider checks over a whole asset
 * folder: the numbering of the level files, and the asset check that includes the level rules.
 * Positions in the fragments and in the expected messages belong together and have to be changed
 * together.
 */
using Hush.Game.Tests.Support;

namespace Hush.Tools.Tests;

[Collection(GameCollection.Name)]
public sealed class LevelCheckTests
{
    // A small level that keeps every rule: the player in the south, a zombie looking away from it,
    // a gem, and the real bunker with the finish behind its shield in the north.
    const string Player = """{ "template": "Player", "name": "Player", "position": [0, 0, -5] }""";
    /// <summary>
    /// Without a rotation it looks along positive Z, to the north, while the player stands south of
    /// it at z -5.
    /// </summary>
    const string Zombie = """{ "template": "Prefabs/Enemies/Zombie", "name": "Zombie_0", "position": [-3, 0, 0] }""";
    const string Gem = """{ "template": "Prefabs/Loot/GemCase", "name": "GemCase", "position": [3, 0, 0] }""";
    const string Exit = """
        { "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 6] },
        { "template": "Prefabs/World/Finish", "name": "Finish", "position": [0, 0, 5] }
        """;

    /// <summary>
    /// Centred at height 0.7 and 1.4 tall, the box stands on the ground from 0 to 1.4. It carries a
    /// collider as well as a mesh, so it blocks both walking and sight.
    /// </summary>
    static string Box(string name, float x, float z, float sx, float sz) =>
        $$"""{ "name": "{{name}}", "static": true, "position": [{{x}}, 0.7, {{z}}], "scale": [{{sx}}, 1.4, {{sz}}], "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] }""";

    /// <summary>Four walls closing in a square of side 2.4 around (x, z).</summary>
    static string Pen(float x, float z) => string.Join(",",
        Box("Pen_N", x, z + 1.2f, 2.7f, 0.3f), Box("Pen_S", x, z - 1.2f, 2.7f, 0.3f),
        Box("Pen_E", x + 1.2f, z, 0.3f, 2.7f), Box("Pen_W", x - 1.2f, z, 0.3f, 2.7f));

    /// <summary>
    /// The ground is 16 by 16 with its top at height 0, so the level reaches from -8 to 8 on both
    /// axes. Children are joined with commas, and one argument may itself hold several entities, as
    /// Exit and the result of Pen do.
    /// </summary>
    static string LevelJson(params string[] children) => $$"""
        { "name": "Level_9", "components": [ { "type": "Level" }, { "type": "NavSurface" } ],
          "children": [
            { "name": "Ground", "static": true, "position": [0, -0.1, 0], "scale": [16, 0.2, 16], "components": [ { "type": "BoxCollider" } ] },
            {{string.Join(",", children)}} ] }
        """;

    /// <summary>
    /// Only Level_9 is checked, so the other levels in the copy add no messages. The copy is
    /// disposed as soon as the list is returned.
    /// </summary>
    static List<string> Check(string levelJson)
    {
        using var assets = new AssetCopy().Write("Levels/Level_9.json", levelJson);
        return LevelChecks.CheckLevel(AssetDatabase.ForRoot(assets.Root), "Levels/Level_9");
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file read further down
    /// spells out the namespace.
    /// </summary>
    const string File = "Levels/Level_9.json: ";
    /// <summary>
    /// Repeats the position in Player with one decimal, as the messages print it; moving the player
    /// there means changing it here.
    /// </summary>
    const string Start = "the player's start at (0.0, 0.0, -5.0)";

    /// <summary>
    /// Each row holds a name, the level's children and the messages expected without their file
    /// prefix; an empty list means the level passes. Near misses stand beside the failures to fix
    /// the limits. A zombie at z -3 facing south is 2 from the player at z -5 and sees it, but from
    /// z -1.5 the distance is 3.5, beyond the look of 3. The 5 by 5 crate covers the zombie's own
    /// spot, so it counts as off the grid, whereas the pen leaves it standing on the grid but cut
    /// off.
    /// </summary>
    public static TheoryData<string, string[], string[]> Levels() => new()
    {
        { "fair", [Player, Zombie, Gem, Exit], [] },
        { "loot only, no enemy", [Player, Gem, Exit], [] },
        { "two players", [Player, """{ "template": "Player", "name": "Player_2", "position": [2, 0, -5] }""", Zombie, Exit],
            ["has 2 players (Player at (0.0, 0.0, -5.0), Player_2 at (2.0, 0.0, -5.0)); a level has exactly one"] },
        { "no player", [Zombie, Exit], ["has no player"] },
        { "no finish", [Player, Zombie, """{ "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 6] }"""], ["has no Finish"] },
        { "nothing to do", [Player, Exit], ["has no enemy and no loot item, so it can never be completed"] },
        { "an enemy penned in", [Player, Zombie, Pen(-3, 0), Gem, Exit], ["Zombie_0 at (-3.0, 0.0, 0.0) is not reachable from the player's start"] },
        { "an enemy inside a crate", [Player, Zombie, Box("Crate", -3, 0, 5, 5), Gem, Exit],
            ["Zombie_0 at (-3.0, 0.0, 0.0) stands off the navigation grid, so it cannot walk and cannot be reached"] },
        { "loot penned in", [Player, Zombie, Gem, Pen(3, 0), Exit], ["GemCase at (3.0, 0.0, 0.0) is not reachable from the player's start"] },
        { "the finish walled off", [Player, Zombie, Exit, Box("Across", 0, 3, 16, 0.3f)],
            ["the Finish at (0.0, 0.0, 5.0) is not reachable from the player's start, even with its shield down"] },
        { "the player outside the ground", [Player.Replace("[0, 0, -5]", "[0, 0, -12]"), Zombie, Exit],
            ["the player's start at (0.0, 0.0, -12.0) is not on the navigation grid"] },
        { "a cone over the spawn",
            [Player, """{ "template": "Prefabs/Enemies/Zombie", "name": "Watcher", "position": [0, 0, -3], "rotation": [0, 180, 0] }""", Exit],
            [$"the vision cone of Watcher at (0.0, 0.0, -3.0) covers {Start}"] },
        { "a cone with a crate between", [Player, """{ "template": "Prefabs/Enemies/Zombie", "name": "Watcher", "position": [0, 0, -3], "rotation": [0, 180, 0] }""",
            Box("Crate", 0, -4, 1, 0.4f), Exit], [] },
        // the patrol look is 3 long, not the authored 5
        { "a cone that stops short", [Player, """{ "template": "Prefabs/Enemies/Zombie", "name": "Watcher", "position": [0, 0, -1.5], "rotation": [0, 180, 0] }""", Exit], [] },
        { "a cone turned aside", [Player, """{ "template": "Prefabs/Enemies/Zombie", "name": "Watcher", "position": [0, 0, -3], "rotation": [0, 90, 0] }""", Exit], [] },
        { "a camera fan over the spawn", [Player, Zombie, Exit, """{ "template": "Prefabs/SecurityCamera", "name": "Camera", "position": [1.5, 0, -1], "rotation": [0, 180, 0] }"""],
            [$"the fan of Camera at (1.5, 0.08, -1.2) covers {Start}"] },
        { "a camera fan beside the spawn", [Player, Zombie, Exit, """{ "template": "Prefabs/SecurityCamera", "name": "Camera", "position": [3.5, 0, -1], "rotation": [0, 180, 0] }"""], [] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_reported_for_each_rule_it_breaks(string name, string[] children, string[] expected)
    {
        var found = Check(LevelJson(children));
        // Order and number of messages count too, so an extra complaint fails the case just like a
        // missing one. The case name goes into the failure text together with what was found.
        Assert.True(expected.Select(e => File + e).SequenceEqual(found), $"{name}: got [{string.Join(" | ", found)}]");
    }

    [Fact]
    public void The_level_numbers_run_from_0_without_a_gap_and_none_lies_beyond_the_count()
    {
        // Taking out Level_1 and adding Level_9 leaves four files, so the progression still
        // expects Level_0 to Level_3: number 1 is a gap and number 9 lies beyond the end. Level_9
        // is a copy of a shipped level, so that its content gives no cause for further messages.
        using var assets = new AssetCopy().WithLevelCount(4).Delete("Levels/Level_1.json")
            .Write("Levels/Level_9.json", System.IO.File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Levels/Level_0.json")));
        Assert.Equal([
            "Levels/Level_1.json: missing: the progression plays Level_0 to Level_3 in turn (4 files in Levels), so a random level stands in for it",
            "Levels/Level_9.json: never played: the progression plays Level_0 to Level_3 in turn (4 files in Levels)",
        ], new LevelChecks().Check(AssetDatabase.ForRoot(assets.Root)));
    }

    [Fact]
    public void The_asset_check_adds_the_level_rules_and_leaves_a_level_that_does_not_load_to_its_load_error()
    {
        // Level_9 loads but has neither enemy nor loot, while the JSON of Level_1 breaks off after
        // the first key.
        using var assets = new AssetCopy()
            .Write("Levels/Level_9.json", LevelJson(Player, Exit))
            .Write("Levels/Level_1.json", "{ \"name\": ");
        // Assert.Collection demands exactly these two lines in this order, so the unreadable level
        // may yield its load error and nothing from the level rules. Only the start of that error
        // is compared, which leaves the rest of its wording free.
        Assert.Collection(AssetChecker.Check(assets.Root),
            line => Assert.StartsWith("Levels/Level_1.json: invalid JSON at line 1", line),
            line => Assert.Equal(File + "has no enemy and no loot item, so it can never be completed", line));
    }
}

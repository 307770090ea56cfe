using System.Text.RegularExpressions;
using Hush.Game.Tests.Support;

namespace Hush.Tools.Tests;

/// <summary>
/// Every shipped level against the level rules, in one table: what it was built to hold, the
/// asset check's own rules (one player, a finish, everything reachable from the start, no cone or
/// camera fan over it), and then, loaded through the main scene as a player meets it, a whole
/// round of play with the player standing at the start: every enemy walks its beat to the end
/// and none sees the start.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShippedLevelRuleTests
{
    // level, theme, enemies, valuables, weapons lying in the level
    public static TheoryData<int, string, int, int, int> Levels => new()
    {
        { 0, "Yard", 1, 1, 0 },
        { 1, "Yard", 2, 2, 1 },
        { 2, "Warehouse", 4, 3, 0 },
        { 3, "Yard", 8, 3, 0 },
        { 4, "Warehouse", 8, 3, 1 },
        { 5, "Warehouse", 9, 3, 0 },
        { 6, "NightBase", 10, 3, 0 },
        { 7, "Yard", 9, 2, 0 },
        { 8, "Warehouse", 11, 3, 0 },
        { 9, "Yard", 8, 3, 0 },
        { 10, "NightBase", 7, 4, 0 },
        { 11, "Yard", 9, 3, 1 },
    };

    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var row in Levels) data.Add((int)row[0]);
            return data;
        }
    }

    static AssetDatabase Shipped => AssetDatabase.ForRoot(AssetCopy.Shipped);

    [Fact]
    public void The_table_holds_every_shipped_level()
    {
        var shipped = Shipped.List("Levels", ".json")
            .Select(p => Regex.Match(p, @"^Levels/Level_(\d+)$")).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Order();
        Assert.Equal(shipped, Levels.Select(row => (int)row[0]));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_cleanly_holds_what_it_was_built_with_and_keeps_the_level_rules(
        int number, string theme, int enemies, int valuables, int weapons)
    {
        Assert.Empty(LevelChecks.CheckLevel(Shipped, $"Levels/Level_{number}"));

        using var run = GameRun.AtLevel(number);
        Assert.Equal(number, run.LevelNumber);
        Assert.Empty(run.Host.LogLines);
        Assert.Equal(theme, run.Level.Entity.GetComponent<LevelTheme>()?.Theme);
        Assert.Equal(enemies, run.Level.AllEnemies.Count);
        Assert.Equal(valuables, run.Level.AllLoot.Count);
        Assert.Equal(weapons, run.World.Scene.FindAll<WeaponLoot>().Count);
        Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));

        // a barrel is lit from its wick zone: the rules' own reach decides whether one gets there
        var surface = run.Level.Entity.GetComponent<NavSurface>()!;
        int home = surface.RegionAt(global::Player.Instance!.Transform.Position);
        foreach (var barrel in run.World.Scene.FindAll<Barrel>())
            Assert.True(LevelRuleCheck.Reachable(surface, home, barrel.Entity), $"{barrel.Entity.Name}'s wick zone cannot be walked to from the start");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Over_a_whole_round_every_enemy_walks_its_beat_to_the_end_and_none_sees_the_player_at_the_start(int number)
    {
        using var run = GameRun.AtLevel(number);
        var host = run.Host;
        host.Tap(new Vector2(640, 360));  // the first press starts play; the stick stays centred
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        var start = global::Player.Instance!.Transform.Position;
        var walkers = run.Level.AllEnemies.Select(e => (enemy: e, path: e.Entity.GetComponentInParent<VertexPath>()!)).ToList();
        var reached = walkers.Select(w => new bool[w.path.NumPoints]).ToList();
        // the longest beat (a lane end to end and back) takes about 36 s
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            host.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                var (e, path) = walkers[i];
                Assert.False(e.Vision.TargetInView, $"{e.Name} at {e.Transform.Position} sees the start {frame / 60f:0.00} s into play");
                for (int p = 0; p < path.NumPoints; p++)
                    if (Vector3.Distance(e.Transform.Position, path.GetPoint(p)) < 0.5f) reached[i][p] = true;
            }
        }
        var stuck = new List<string>();
        for (int i = 0; i < walkers.Count; i++)
            for (int p = 0; p < reached[i].Length; p++)
                if (!reached[i][p]) stuck.Add($"{walkers[i].enemy.Name} never reached point {p}, stands at {walkers[i].enemy.Transform.Position}");
        Assert.Empty(stuck);
        Assert.True(Vector3.Distance(start, global::Player.Instance.Transform.Position) < 0.05f, "the player moved while standing");
        Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
    }
}

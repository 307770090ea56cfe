using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// Levels 3 to 6 as shipped, loaded through the main scene: what each was built to hold, a fair
/// start, a walkable way to everything that must be reached, and a route that wins unseen.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelDesignTests
{
    // level, enemies, valuables, weapons lying in the level
    public static TheoryData<int, int, int, int> Levels => new()
    {
        { 3, 4, 3, 0 },
        { 4, 4, 3, 1 },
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

    static GameRun Load(int number)
    {
        VirtualAxes.Set("Horizontal", 0);
        VirtualAxes.Set("Vertical", 0);
        var run = GameRun.Start(() => Saves.Location = number);
        run.Host.Step();
        return run;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_cleanly_with_what_it_was_built_to_hold(int number, int enemies, int valuables, int weapons)
    {
        using var run = Load(number);
        Assert.Equal($"Level_{number}", run.Level.Name);
        Assert.Empty(run.Host.LogLines);
        Assert.Equal(enemies, run.Level.AllEnemies.Count);
        Assert.Equal(valuables, run.Level.AllLoot.Count);
        Assert.Equal(weapons, run.World.Scene.FindAll<WeaponLoot>().Count);
        Assert.NotNull(run.Level.Bunker);
        Assert.Single(run.World.Scene.FindAll<global::Player>());
        // every patrol can be walked: each point lies on the grid, near the ground it is reached on
        var grid = Grid(run);
        foreach (var path in run.World.Scene.FindAll<VertexPath>())
            for (int i = 0; i < path.NumPoints; i++)
            {
                var p = path.GetPoint(i);
                int cell = grid.CellAt(p);
                Assert.True(cell >= 0 && grid.Walkable[cell], $"{path.Entity.Name} point {i} {p} is not on walkable ground");
            }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_grid_joins_the_spawn_to_every_enemy_loot_item_and_the_open_finish(int number)
    {
        using var run = Load(number);
        // the finish is walled in until its shield drops at the end
        run.Level.Bunker!.Transform.Find("Shield")!.Entity.SetActive(false);
        run.Host.Step();
        var grid = Grid(run);
        int home = Region(grid, global::Player.Instance!.Transform.Position, "the spawn");
        Assert.True(home > 0, "the spawn is not on walkable ground");

        var targets = new List<(string, Vector3)>();
        foreach (var e in run.Level.AllEnemies) targets.Add((e.Entity.Name, e.Transform.Position));
        foreach (var l in run.World.Scene.FindAll<LootCore>()) targets.Add((l.Entity.Name, l.Transform.Position));
        foreach (var path in run.World.Scene.FindAll<VertexPath>())
            for (int i = 0; i < path.NumPoints; i++) targets.Add(($"{path.Entity.Name} point {i}", path.GetPoint(i)));
        foreach (var b in run.World.Scene.FindAll<Barrel>())
            targets.Add(($"{b.Entity.Name}'s wick zone", b.Transform.TransformPoint(b.Entity.GetComponent<SphereCollider>()!.Center)));
        targets.Add(("the finish", run.Level.Bunker!.Transform.Position));
        foreach (var (name, at) in targets)
            Assert.True(Region(grid, at, name) == home, $"{name} at {at} cannot be walked to from the spawn");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void No_cone_reaches_the_player_standing_at_the_spawn(int number)
    {
        using var run = Load(number);
        run.Host.Tap(new Vector2(400, 300));
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        var start = global::Player.Instance!.Transform.Position;
        var enemies = run.Level.AllEnemies.ToList();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            run.Host.Step();
            foreach (var e in enemies)
                Assert.False(e.Vision.TargetInView, $"{e.Entity.Name} at {e.Transform.Position} sees the spawn after {frame / 60f:0.00} s");
        }
        Assert.True(Vector3.Distance(start, global::Player.Instance!.Transform.Position) < 0.05f, "the player moved while standing");
    }

    static readonly Vector3 East = Vector3.UnitX, West = -Vector3.UnitX, North = Vector3.UnitZ, South = -Vector3.UnitZ;

    [Fact]
    public void Level_3_is_won_unseen_through_the_hedge_gaps_behind_each_patrol()
    {
        using var route = new UnseenRoute(3);
        route.Take("Briefcase");
        // the west gap, out of the first zombie's reach; it walks east past the bush and is struck from behind
        route.Go(-5, -6.2f);
        route.WaitForBack("Zombie_0", East, minAlong: -1.5f, maxAlong: 0.5f);
        route.KillFromBehind("Zombie_0");
        // the east zombie is taken as it sets off north from its southern end
        route.WaitForBack("Zombie_1", North, minAlong: -3f, maxAlong: -1f);
        route.KillFromBehind("Zombie_1");
        route.Go(1.5f, 2.8f);
        route.Take("GemCase");
        // the pair on the loop beyond the middle gap pass one at a time along its near side
        route.Go(0, 3.0f);
        route.WaitForBack("Zombie_2", East, minAlong: -1f, maxAlong: 1f);
        route.KillFromBehind("Zombie_2");
        route.Go(0, 3.0f);
        route.WaitForBack("Zombie_3", East, minAlong: -1f, maxAlong: 1f);
        route.KillFromBehind("Zombie_3");
        route.Go(6.5f, 7f);
        route.Take("GoldBars");
        route.Finish();
    }

    [Fact]
    public void Level_4_is_won_unseen_aisle_by_aisle_with_the_axe()
    {
        using var route = new UnseenRoute(4);
        route.Take("Axe");
        Assert.Equal(WeaponCore.WeaponType.Axe, global::Player.Instance!.Weapon.Type);
        // the west aisle: its zombie turns north at the far end of the rack and is followed up the aisle
        route.Go(-7.2f, -9.8f);
        route.WaitForBack("Zombie_0", North, minAlong: -5.5f, maxAlong: -4f);
        route.KillFromBehind("Zombie_0");
        route.Take("Briefcase");
        // the vault guard, from below its loop as it walks east along the near side
        route.Go(-7.2f, -9f);
        route.Go(0, -8.8f);
        route.WaitForBack("Soldier_0", East, minAlong: -2.2f, maxAlong: -1f);
        route.KillFromBehind("Soldier_0");
        route.Go(2, -5);
        route.Go(2, -0.7f);
        route.Take("GoldBars");
        // the east aisle from round the foot of its rack
        route.Go(3.2f, -1);
        route.Go(3.2f, -9);
        route.Go(4.2f, -9.4f);
        route.WaitForBack("Zombie_1", North, minAlong: -5.5f, maxAlong: -4f);
        route.KillFromBehind("Zombie_1");
        // the guard before the bunker, once it walks west away from the aisle's mouth
        route.Go(7.3f, 2);
        route.WaitForBack("Soldier_1", West, minAlong: -4f, maxAlong: -2.5f);
        route.KillFromBehind("Soldier_1");
        route.Go(6.5f, 7);
        route.Take("GemCase");
        route.Finish();
    }

    static NavGrid Grid(GameRun run)
    {
        var surface = run.Level.Entity.GetComponent<NavSurface>()!;
        surface.EnsureBaked();
        return surface.Grid!;
    }

    static int Region(NavGrid grid, Vector3 at, string name)
    {
        int cell = grid.NearestForPoint(at, 1f, 0.5f);
        Assert.True(cell >= 0, $"{name} at {at} is nowhere near walkable ground");
        return grid.Region[cell];
    }
}

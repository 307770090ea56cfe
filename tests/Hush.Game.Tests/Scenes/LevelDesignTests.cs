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
    // level, theme, enemies, valuables, weapons lying in the level
    public static TheoryData<int, string, int, int, int> Levels => new()
    {
        { 3, "Yard", 8, 3, 0 },
        { 4, "Warehouse", 8, 3, 1 },
        { 5, "Warehouse", 9, 3, 0 },
        { 6, "NightBase", 10, 3, 0 },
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

    static GameRun Load(int number) => GameRun.AtLevel(number);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_cleanly_with_what_it_was_built_to_hold(int number, string theme, int enemies, int valuables, int weapons)
    {
        using var run = Load(number);
        Assert.Equal($"Level_{number}", run.Level.Name);
        Assert.Empty(run.Host.LogLines);
        Assert.Equal(theme, run.Level.Entity.GetComponent<LevelTheme>()?.Theme);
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
        // not only the first moments: the start is a safe place to watch the patrols from
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            run.Host.Step();
            foreach (var e in enemies)
                Assert.False(e.Vision.TargetInView, $"{e.Entity.Name} at {e.Transform.Position} sees the spawn after {frame / 60f:0.00} s");
        }
        Assert.True(Vector3.Distance(start, global::Player.Instance!.Transform.Position) < 0.05f, "the player moved while standing");
    }

    // the seed picks each kill's animation and the walk phases, so the timing of a route differs a little per run
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    static readonly Vector3 East = Vector3.UnitX, West = -Vector3.UnitX, North = Vector3.UnitZ, South = -Vector3.UnitZ;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Level_3_is_won_unseen_through_the_hedge_gaps_a_bush_and_behind_each_patrol(int seed)
    {
        using var route = new UnseenRoute(3, seed: seed);
        route.Take("Briefcase");
        // through the west gap while the first zombie walks away east, into the bush beside its beat
        route.Go(-5, -6.2f);
        route.WaitForBack("Zombie_0", East, minAlong: -1.5f, maxAlong: 0.5f);
        route.Go(-5, -3.9f);
        route.Go(-1, -3.75f);
        // it comes back west right past the bush without seeing the player in it, and is struck from behind
        var zombie = route.Enemy("Zombie_0");
        float closest = float.MaxValue;
        route.WaitUntil("Zombie_0 walks past the bush", () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(zombie.Transform.Position, route.At));
            return zombie.Transform.Position.X < -2.2f;
        });
        Assert.InRange(closest, 0, 1.6f);
        route.KillFromBehind("Zombie_0");
        // the east zombie is taken as it sets off north from its southern end
        route.Go(2.5f, -3.5f);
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
        // the post by the east hedge stands back to back round its barrel: its wick is lit from the
        // hedge's north side, out of their sight, and the blast takes all four
        route.Go(0, 3.0f);
        route.Go(4.5f, -3.6f);
        route.Light("Post_Barrel");
        route.Go(2f, -1f);
        route.WaitUntil("the barrel clears the post", () => route.Run.Level.AllEnemies.Count == 0, 15);
        route.Finish();
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Level_4_is_won_unseen_aisle_by_aisle_with_the_axe(int seed)
    {
        using var route = new UnseenRoute(4, seed: seed);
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
        // the row posted before the gem case faces it: its barrel is lit from behind the row
        route.Light("Post_Barrel");
        route.Go(3, 2);
        route.WaitUntil("the barrel clears the post", () => route.Run.Level.AllEnemies.Count == 0, 15);
        route.Go(6.5f, 7);
        route.Take("GemCase");
        route.Finish();
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Level_5_is_won_unseen_by_silencing_the_screamers_alone_and_taking_the_quiet_gap(int seed)
    {
        using var route = new UnseenRoute(5, seed: seed);
        // the lane zombie first, so the screamer by the rack has no one to wake when it dies
        route.Go(-5.5f, -12);
        route.WaitForBack("Zombie_0", North, minAlong: -8f, maxAlong: -6.5f);
        route.KillFromBehind("Zombie_0");
        route.Go(-1, -9.5f);
        route.WaitForBack("ScreamingZombie_0", East, minAlong: 1.5f, maxAlong: 3f);
        route.KillFromBehind("ScreamingZombie_0");
        route.Take("Briefcase");
        route.Take("GemCase");
        // the four posted behind the west partition, within the door alarm's reach, go up with their
        // barrel, lit from the partition's south side
        var post = route.Run.Level.AllEnemies.Where(e => e.Entity.Name.StartsWith("Post_", StringComparison.Ordinal)).ToList();
        route.Light("Post_Barrel");
        route.Go(-3, -8);
        route.WaitUntil("the barrel clears the post", () => post.TrueForAll(e => e.MyStatus == EnemyCore.Status.Dead), 15);
        // through the tight gap by the east wall, never the alarmed door
        route.Go(8.3f, -1);
        route.Go(8.4f, 2);
        route.WaitForBack("Soldier_0", North, minAlong: 6.3f, maxAlong: 7f, facing: 0.85f);
        route.KillFromBehind("Soldier_0");
        route.Take("GoldBars");
        // the door screamer is struck where its last scream reaches no one
        route.Go(7.2f, 7);
        // the chase ends by the west end of its beat: the west zombie must be far up its own beat then
        var screamer = route.Enemy("ScreamingZombie_1");
        var west = route.Enemy("Zombie_1");
        route.WaitUntil("ScreamingZombie_1 walks west while Zombie_1 walks north", () =>
        {
            float along = Vector3.Dot(screamer.Transform.Position, West);
            return Vector3.Dot(screamer.Vision.Transform.Forward, West) > 0.95f && along is >= -3f and <= -1.5f
                && Vector3.Dot(west.Vision.Transform.Forward, North) > 0.95f && west.Transform.Position.Z is >= 6.5f and <= 9f;
        }, 200);
        route.KillFromBehind("ScreamingZombie_1");
        // beside the west zombie's long beat, far enough off it to stay out of its cone as it passes
        // south, then after it with the whole beat ahead of it
        route.Go(-4.2f, 9.5f);
        route.WaitForBack("Zombie_1", South, minAlong: -10.1f, maxAlong: -9.3f);
        route.KillFromBehind("Zombie_1");
        route.Finish();
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Level_6_is_won_unseen_round_the_gravel_with_one_barrel_for_the_pen(int seed)
    {
        using var route = new UnseenRoute(6, seed: seed);
        route.Take("Briefcase");
        // up the west flank behind its zombie, never over the gravel between the containers
        route.Go(-5.5f, -12.8f);
        route.WaitForBack("Zombie_0", North, minAlong: -8.5f, maxAlong: -7.5f);
        route.KillFromBehind("Zombie_0");
        route.Go(-8.7f, -3);
        Assert.Equal(0, route.Enemy("Soldier_0").Entity.GetComponent<VisionSensor>()!.AlertCount);
        route.WaitForBack("Soldier_0", East, minAlong: -3f, maxAlong: -2f);
        route.KillFromBehind("Soldier_0");
        // the wick's end lies outside the sandbags; the blast takes the whole pen at once
        route.Light("Barrel_0");
        var pen = new[] { "Zombie_1", "Zombie_2", "Zombie_3" }.Select(route.Enemy).ToList();
        route.WaitUntil("the barrel blows up the pen", () => pen.TrueForAll(z => z.MyStatus == EnemyCore.Status.Dead), 20);
        Assert.Equal(100f, global::Player.Instance!.Health);
        route.Go(8.8f, 0.5f);
        route.Take("GoldBars");
        // the last guard, from behind as it walks west along the front of the bunker
        route.Go(4.5f, 7.5f);
        route.WaitForBack("Soldier_1", West, minAlong: 0.5f, maxAlong: 2f);
        route.KillFromBehind("Soldier_1");
        // the row posted before the gem case faces it: its barrel is lit from behind the row
        route.Light("Post_Barrel");
        route.Go(-3, 5);
        route.WaitUntil("the barrel clears the post", () => route.Run.Level.AllEnemies.Count == 0, 15);
        route.Take("GemCase");
        route.Finish();
    }

    [Fact]
    public void On_level_5_the_door_is_the_loud_way_its_alarm_wakes_the_screamer_beyond()
    {
        using var route = new UnseenRoute(5, watch: false);
        var screamer = route.Enemy("ScreamingZombie_1");
        var alarm = route.Run.Level.Transform.Find("AlarmDevice_0")!.Entity.GetComponent<SignallingDevice>()!;
        // up between the lane and the rack, then through the door
        route.Go(-1.2f, -1);
        route.Go(0, 2.4f, stop: () => alarm._playerInZone);
        Assert.Equal(EnemyCore.Status.Patrol, screamer.MyStatus);
        route.WaitUntil("the alarm wakes the door screamer", () => screamer.MyStatus == EnemyCore.Status.Awake, 1.2f);
    }

    [Fact]
    public void On_level_6_the_gravel_road_turns_the_road_guard_to_the_noise()
    {
        using var route = new UnseenRoute(6, watch: false);
        var guard = route.Enemy("Soldier_0");
        var sensor = guard.Entity.GetComponent<VisionSensor>()!;
        var gravel = route.Run.Level.Transform.Find("GravelPatch_0")!.Position;
        route.Go(0, -7);
        Assert.Equal(0, sensor.AlertCount);
        route.Go(0, -5, stop: () => sensor.AlertCount > 0);
        Assert.Equal(1, sensor.AlertCount);
        var toNoise = Vector3.Normalize(new Vector3(gravel.X - guard.Transform.Position.X, 0, gravel.Z - guard.Transform.Position.Z));
        Assert.True(Vector3.Dot(guard.Transform.Forward, toNoise) > 0.9f, $"the guard faces {guard.Transform.Forward}, the noise lies {toNoise}");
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

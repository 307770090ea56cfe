using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// Levels 3 to 6 as shipped, loaded through the main scene: a route that wins each unseen, and
/// the loud ways their alarms and gravel were laid out as (the level rules that every level keeps
/// are in ShippedLevelRuleTests).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelDesignTests
{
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
        route.Go(-8.7f, 3f);  // straight back south, clear of the crates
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
}

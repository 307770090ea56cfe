namespace Hush.Game.Tests.Scenes;

/// <summary>
/// Teaching levels 1 and 2 and each of levels 7 to 11 played through unseen along the route it was
/// built around: from cover, wait for a back, strike from behind, take the loot, run into the bunker.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelRouteTests
{
    static readonly Vector3 East = Vector3.UnitX, West = -Vector3.UnitX, North = Vector3.UnitZ, South = -Vector3.UnitZ;

    [Fact]
    public void Level_1_the_axe_then_the_zombie_from_the_bush_and_the_soldier_on_the_near_side_of_its_round()
    {
        using var r = new UnseenRoute(1);
        r.Take("Axe");
        r.Go(4.4f, -3.4f);  // the bush east of the first block
        r.WaitForBack("Zombie_0", West, minAlong: -1f, maxAlong: 1f, seconds: 60);
        r.KillFromBehind("Zombie_0");
        r.Go(-1.2f, 0.2f);  // the middle bush, out of reach of the soldier's round
        r.WaitForBack("Soldier_0", East, minAlong: -2.5f, maxAlong: -1f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Take("GoldBars");
        r.Take("Briefcase");
        r.Finish();
    }

    [Fact]
    public void Level_2_the_screamer_alone_the_loop_by_its_barrel_and_the_soldier_from_the_quiet_middle()
    {
        using var r = new UnseenRoute(2);
        bool Dead(string name) => r.Enemy(name).MyStatus == EnemyCore.Status.Dead;
        r.Take("GoldBars");
        r.Go(4.4f, -4f);  // behind the east block, out of the screamer's sight
        r.WaitForBack("ScreamingZombie_0", West, minAlong: -1.2f, maxAlong: 0.5f, seconds: 60);
        r.KillFromBehind("ScreamingZombie_0");
        r.Take("GemCase");
        r.Go(-3.2f, 3f);
        r.Light("Barrel_0");
        r.Go(-3.2f, 3f);
        r.WaitUntil("the barrel clears the loop", () => Dead("Zombie_0") && Dead("Zombie_1"), 15);
        r.Take("Briefcase");
        r.Go(-2f, 6.2f);  // north of the middle block, where the loop walked
        r.Go(2.2f, 4.8f);
        r.WaitForBack("Soldier_0", North, minAlong: 2.5f, maxAlong: 3.5f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Finish();
    }

    [Fact]
    public void Level_7_the_lanes_are_crossed_from_gap_to_gap_behind_each_soldier()
    {
        using var r = new UnseenRoute(7);
        r.WaitForBack("Zombie_0", West);
        r.KillFromBehind("Zombie_0");
        // in the middle gap of the first row, the first lane's soldier passes and is followed
        r.Go(-1.5f, -7.2f);
        r.WaitForBack("Soldier_0", East, minAlong: 0.5f, maxAlong: 3f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Go(1.5f, -0.2f);
        r.WaitForBack("Soldier_1", West, minAlong: 0.5f, maxAlong: 3f, seconds: 60);
        r.KillFromBehind("Soldier_1");
        r.Go(-1.5f, 6.8f);
        // taken early on its way east, so the chase ends short of the bell before the north-east post
        r.WaitForBack("Soldier_2", East, minAlong: -2.5f, maxAlong: -0.5f, seconds: 60);
        r.KillFromBehind("Soldier_2");
        // the corner guards are awaited in the bushes beside their beats and followed as they walk north
        r.Go(-4.0f, 9.0f);
        r.Go(-5.0f, 10.6f);
        r.WaitForBack("Zombie_1", North, minAlong: 11f, maxAlong: 12f, seconds: 60);
        r.KillFromBehind("Zombie_1");
        r.Take("Briefcase");
        r.Go(-4.0f, 9.0f);
        r.Go(4.0f, 9.0f);
        r.Go(4.0f, 10.6f);
        r.WaitForBack("Soldier_3", North, minAlong: 11f, maxAlong: 12f, seconds: 60);
        r.KillFromBehind("Soldier_3");
        // the row posted before the gold faces it, a bell on the way up to it: the barrel behind the
        // row is lit from beside the bell, out of its reach; first a step west, off the row's end
        r.Go(5.5f, 13.2f);
        r.Light("Post_Barrel");
        r.Go(2f, 9.8f);
        r.WaitUntil("the barrel clears the post", () => r.Run.Level.AllEnemies.Count == 0, 15);
        r.Take("GoldBars");
        r.Finish();
    }

    [Fact]
    public void Level_8_the_doorways_are_passed_along_their_quiet_jambs_and_the_courtyard_cleared_from_its_edges()
    {
        using var r = new UnseenRoute(8);
        r.WaitForBack("Zombie_0", West, minAlong: 1f, maxAlong: 4f);
        r.KillFromBehind("Zombie_0");
        // through the west doorway beside the bell, then wait below the courtyard's east-west beat
        r.Go(-6.7f, -8f);
        r.Go(-6.7f, -4.5f);
        r.WaitForBack("Soldier_1", East, minAlong: -5f, maxAlong: -2f, seconds: 60);
        r.KillFromBehind("Soldier_1");
        r.Go(-4f, -3.5f);
        r.WaitForBack("Zombie_2", North, minAlong: 0f, maxAlong: 2f, seconds: 60);
        r.KillFromBehind("Zombie_2");
        r.Go(0.4f, 1.8f);  // the bush in the middle of the yard
        r.WaitForBack("Soldier_2", South, minAlong: -1f, maxAlong: 1f, seconds: 60);
        r.KillFromBehind("Soldier_2");
        r.WaitForBack("Soldier_0", South, minAlong: 4f, maxAlong: 6f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Take("Briefcase");
        // the four posted inside the store, in the north bell's reach, go up with their barrel,
        // lit from the yard side of the wall
        r.Light("Post_Barrel");
        r.Go(-1f, -3f);
        r.WaitUntil("the barrel clears the post", () => r.Run.Level.AllEnemies.Count(e => e.Entity.Name.StartsWith("Post_", StringComparison.Ordinal)) == 0, 15);
        // the north doorway along its west jamb, into the store
        r.Go(-1f, 5f);
        r.Go(-1f, 7.6f);
        r.WaitForBack("Soldier_3", North, minAlong: 8.5f, maxAlong: 10f, seconds: 60);
        r.KillFromBehind("Soldier_3");
        r.Take("GemCase");
        r.Go(1.5f, 8f);
        r.WaitForBack("Zombie_1", East, minAlong: 6f, maxAlong: 7.5f, seconds: 60);
        r.KillFromBehind("Zombie_1");
        r.Take("GoldBars");
        r.Finish();
    }

    [Fact]
    public void Level_9_each_screamer_is_taken_alone_and_the_pen_is_cleared_by_its_barrel()
    {
        using var r = new UnseenRoute(9);
        bool Dead(string name) => r.Enemy(name).MyStatus == EnemyCore.Status.Dead;
        // the south screamers are struck while their beats keep them apart
        r.WaitForBack("ScreamingZombie_1", West, minAlong: 3f, maxAlong: 5f);
        r.KillFromBehind("ScreamingZombie_1");
        r.Take("Briefcase");
        r.Go(0f, -11f);
        r.WaitForBack("ScreamingZombie_2", East, minAlong: 2.5f, maxAlong: 4.5f, seconds: 60);
        r.KillFromBehind("ScreamingZombie_2");
        // the wick is lit from outside the south fence; the player steps aside while it burns
        r.Light("Barrel_0");
        r.Go(-3.5f, -3.7f);
        r.WaitUntil("the barrel clears the pen", () => Dead("Zombie_0") && Dead("ScreamingZombie_0") && Dead("Zombie_1"), 15);
        r.Go(-3.2f, 2.8f);  // round the pen's west fence
        r.Go(0f, 3.5f);
        // the chase carries the player a few metres east before the kill lands, so it starts early,
        // while the north-east zombie walks away north and cannot look down the soldier's beat
        var soldier = r.Enemy("Soldier_0");
        var zombie = r.Enemy("Zombie_2");
        r.WaitUntil("Soldier_0 walks east while Zombie_2 walks north", () =>
        {
            float along = Vector3.Dot(soldier.Transform.Position, East);
            return Vector3.Dot(soldier.Vision.Transform.Forward, East) > 0.95f && along is >= -0.5f and <= 1.5f
                && Vector3.Dot(zombie.Vision.Transform.Forward, North) > 0.95f;
        }, 120);
        r.KillFromBehind("Soldier_0");
        r.Go(-2.8f, 10.2f);  // the bush beside the north-west screamer's beat
        r.WaitForBack("ScreamingZombie_3", North, minAlong: 10.5f, maxAlong: 11.5f, seconds: 60);
        r.KillFromBehind("ScreamingZombie_3");
        r.Take("GemCase");
        r.Go(4f, 9f);
        r.WaitForBack("Zombie_2", North, minAlong: 10f, maxAlong: 11.6f, seconds: 60);
        r.KillFromBehind("Zombie_2");
        r.Take("GoldBars");
        r.Finish();
    }

    [Fact]
    public void Level_10_the_long_quiet_way_round_takes_each_corner_guard_from_behind()
    {
        using var r = new UnseenRoute(10);
        r.Go(-4.4f, -12.6f);  // the bush by the south-west corner
        r.WaitForBack("Soldier_0", West, minAlong: 7.2f, maxAlong: 8.6f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Take("GemCase");
        r.Go(4.4f, -12.6f);
        r.WaitForBack("Soldier_1", North, minAlong: -10f, maxAlong: -8.6f, seconds: 60);
        r.KillFromBehind("Soldier_1");
        r.Take("GoldBars");
        // up the east alley behind its zombie, not through the gravelled corridor
        r.Go(10.3f, -9f);  // past the crates the guard circled
        r.Go(8.6f, -7.8f);
        r.WaitForBack("Zombie_1", North, minAlong: -3.5f, maxAlong: -2f, seconds: 60);
        r.KillFromBehind("Zombie_1");
        r.Go(8.6f, 5f);
        r.WaitForBack("Soldier_3", North, minAlong: 9.4f, maxAlong: 10.6f, seconds: 60);
        r.KillFromBehind("Soldier_3");
        r.Take("GemCase_1");
        r.Go(7.5f, 6f);
        r.WaitForBack("Soldier_4", West, minAlong: -2.5f, maxAlong: -1f, seconds: 60);
        r.KillFromBehind("Soldier_4");
        r.Go(-4.3f, 8f);  // west of the sandbags
        r.Go(-3.6f, 10f);
        r.WaitForBack("Soldier_2", West, minAlong: 7f, maxAlong: 8f, seconds: 60);
        r.KillFromBehind("Soldier_2");
        r.Take("Briefcase");
        r.Go(-8.6f, 9.8f);
        r.WaitForBack("Zombie_0", South, minAlong: -5.5f, maxAlong: -4f, seconds: 60);
        r.KillFromBehind("Zombie_0");
        r.Finish();
    }

    [Fact]
    public void Level_11_the_finale_is_won_unseen_with_the_machete_the_barrel_and_the_quiet_jamb()
    {
        using var r = new UnseenRoute(11);
        bool Dead(string name) => r.Enemy(name).MyStatus == EnemyCore.Status.Dead;
        r.Take("Machete");
        r.Take("Briefcase");
        r.Go(-1f, -13f);
        r.WaitForBack("Zombie_0", East, minAlong: 3.5f, maxAlong: 5.5f, seconds: 60);
        r.KillFromBehind("Zombie_0");
        r.Go(-1f, -8f);  // the middle gap of the container row
        r.WaitForBack("Soldier_0", East, minAlong: -0.5f, maxAlong: 1.5f, seconds: 60);
        r.KillFromBehind("Soldier_0");
        r.Light("Barrel_0");
        r.Go(-9.2f, -0.1f);
        r.WaitUntil("the barrel clears the pen", () => Dead("Zombie_1") && Dead("ScreamingZombie_0") && Dead("Zombie_2"), 15);
        // the west screamer is struck late on its way north, when the east one is far down its own beat
        r.Go(1.6f, -1.8f);
        r.WaitForBack("ScreamingZombie_1", North, minAlong: 1.8f, maxAlong: 2.6f, seconds: 60);
        r.KillFromBehind("ScreamingZombie_1");
        Assert.Equal(EnemyCore.Status.Patrol, r.Enemy("ScreamingZombie_2").MyStatus);
        r.Go(6.3f, 3.1f);  // the bush between the two beats
        r.WaitForBack("ScreamingZombie_2", North, minAlong: 3.5f, maxAlong: 4.5f, seconds: 60);
        r.KillFromBehind("ScreamingZombie_2");
        // through the alarmed doorway along its west jamb, behind the soldier before the bunker
        r.Go(-0.9f, 6.5f);
        r.WaitForBack("Soldier_1", East, minAlong: 0f, maxAlong: 1.5f, seconds: 60);
        r.Go(-0.9f, 9.4f);
        r.KillFromBehind("Soldier_1");
        r.Go(3.5f, 9.2f);
        r.WaitForBack("Soldier_2", East, minAlong: 7.2f, maxAlong: 8.2f, seconds: 60);
        r.KillFromBehind("Soldier_2");
        r.Take("GemCase");
        r.Go(3f, 11.2f);  // in front of the bunker
        r.Go(-3f, 11.2f);
        r.Take("GoldBars");
        r.Finish();
    }
}

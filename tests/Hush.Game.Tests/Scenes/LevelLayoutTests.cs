using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// The teaching levels (0 to 2) and the hard stretch (7 to 11), each loaded through the main scene
/// as a player would meet it: what it holds, that its walkable floor joins the spawn to everything
/// that must be reached, that the start stays out of every cone while each patrol walks its whole
/// beat, and that the pens, alarmed doorways and gravelled short cuts work as they were laid out.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelLayoutTests
{
    // level, enemies, loot items (valuables only: weapons on the ground do not hold back the finish)
    public static readonly TheoryData<int, int, int> Levels = new()
    {
        { 0, 1, 1 },
        { 1, 2, 2 },
        { 2, 4, 3 },
        { 7, 9, 2 },
        { 8, 11, 3 },
        { 9, 8, 3 },
        { 10, 7, 4 },
        { 11, 9, 3 },
    };

    static GameRun Load(int number) => GameRun.AtLevel(number);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_cleanly_with_the_enemies_and_loot_it_was_built_with(int number, int enemies, int loot)
    {
        using var run = Load(number);
        Assert.Equal(number, run.LevelNumber);
        var lines = run.Host.LogLines.Where(l => !l.Contains("no state behaviour class is named", StringComparison.Ordinal)).ToList();
        Assert.Empty(lines);
        Assert.Equal(enemies, run.Level.AllEnemies.Count);
        Assert.Equal(loot, run.Level.AllLoot.Count);
        Assert.NotNull(run.Level.Bunker);
        Assert.Single(run.Level.Entity.GetComponentsInChildren<global::Player>());
        Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkable_floor_joins_the_spawn_to_every_enemy_patrol_point_pick_up_barrel_wick_and_the_open_finish(int number, int enemies, int loot)
    {
        _ = (enemies, loot);
        using var run = Load(number);
        var level = run.Level;
        // the shield keeps the finish shut until the goals are met; the walk into it happens with the shield down
        level.Bunker!.Transform.Find("Shield")!.Entity.SetActive(false);
        run.Host.Step();
        var surface = level.Entity.GetComponent<NavSurface>()!;
        surface.EnsureBaked();
        var grid = surface.Grid!;
        var hero = global::Player.Instance!;

        int home = Region(grid, hero.Transform.Position, 0.3f, "the spawn");
        var misses = new List<string>();
        void Reach(Vector3 p, float within, string what)
        {
            int cell = grid.NearestWalkable(p, within, 0.5f, 0.5f, home);
            if (cell < 0) misses.Add($"{what} at {p}");
        }

        foreach (var e in level.AllEnemies)
        {
            Reach(e.Transform.Position, 0.3f, e.Name);
            // a patrol point off the floor is never reached, and the enemy would stand at it forever
            var path = e.Entity.GetComponentInParent<VertexPath>();
            if (path == null) continue;
            for (int i = 0; i < path.NumPoints; i++) Reach(path.GetPoint(i), 0.45f, $"{e.Name}'s patrol point {i}");
        }
        // a pick-up is taken from anywhere in its zone
        foreach (var l in level.Entity.GetComponentsInChildren<LootCore>()) Reach(l.Transform.Position, 0.8f, l.Entity.Name);
        foreach (var b in level.Entity.GetComponentsInChildren<Barrel>())
            Reach(b.Transform.TransformPoint(b.GetComponent<SphereCollider>()!.Center), 0.8f, $"{b.Entity.Name}'s wick zone");
        Reach(level.Bunker.Transform.Position, 0.3f, "the finish");
        Assert.Empty(misses);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_cone_sees_the_player_standing_at_the_spawn_in_the_first_seconds_of_play(int number, int enemies, int loot)
    {
        _ = (enemies, loot);
        using var run = Load(number);
        var host = run.Host;
        host.PointerPress(new Vector2(640, 360));  // the first press starts play; the stick stays centred
        host.Step();
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        var start = global::Player.Instance!.Transform.Position;
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            foreach (var e in run.Level.AllEnemies)
                Assert.False(e.Vision.TargetInView, $"{e.Name} sees the spawn {frame} frames into play");
        }
        host.PointerRelease();
        host.Step();
        Assert.True(Vector3.Distance(start, global::Player.Instance.Transform.Position) < 0.05f, "the player stood still");
        Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Over_a_whole_round_every_enemy_walks_its_beat_to_the_end_and_none_looks_at_the_spawn(int number, int enemies, int loot)
    {
        _ = (enemies, loot);
        using var run = Load(number);
        var host = run.Host;
        host.Tap(new Vector2(640, 360));
        var walkers = run.Level.AllEnemies.Select(e => (enemy: e, path: e.Entity.GetComponentInParent<VertexPath>()!)).ToList();
        var reached = walkers.Select(w => new bool[w.path.NumPoints]).ToList();
        // the longest beat (a lane end to end and back) takes about 36 s
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            host.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                var (e, path) = walkers[i];
                Assert.False(e.Vision.TargetInView, $"{e.Name} sees the spawn {frame / 60f:0.0} s into play");
                for (int p = 0; p < path.NumPoints; p++)
                    if (Vector3.Distance(e.Transform.Position, path.GetPoint(p)) < 0.5f) reached[i][p] = true;
            }
        }
        var stuck = new List<string>();
        for (int i = 0; i < walkers.Count; i++)
            for (int p = 0; p < reached[i].Length; p++)
                if (!reached[i][p]) stuck.Add($"{walkers[i].enemy.Name} never reached point {p}, stands at {walkers[i].enemy.Transform.Position}");
        Assert.Empty(stuck);
    }

    // levels 9 and 11 pen a huddle of three, a screamer among them, round a barrel whose wick leaves the pen
    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void The_pen_barrel_lit_from_outside_the_fence_unseen_clears_the_huddle_and_wakes_no_one_else(int number)
    {
        using var run = Load(number);
        var host = run.Host;
        host.Tap(new Vector2(640, 360));
        var level = run.Level;
        var barrel = level.Entity.GetComponentsInChildren<Barrel>().Single();
        var enemies = level.AllEnemies.ToList();
        var huddle = enemies.Where(e => Vector3.Distance(e.Transform.Position, barrel.Transform.Position) < 2.5f).ToList();
        Assert.Equal(3, huddle.Count);
        Assert.Single(huddle, e => e.GetComponent<ZombieScream>() != null);

        var hero = global::Player.Instance!;
        var zone = barrel.Transform.TransformPoint(barrel.GetComponent<SphereCollider>()!.Center);
        hero.Transform.Position = zone with { Y = 0 };
        void Unseen()
        {
            foreach (var e in enemies)
            {
                Assert.False(e.Vision.TargetInView, $"{e.Name} sees the player at the wick");
                Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus);
            }
        }
        host.StepUntil(() => { Unseen(); return barrel._used; }, 420, "the wick is lit");
        hero.Transform.Position = zone with { Y = 0 } + new Vector3(-3.5f, 0, 0);  // back off the blast along the fence, clear of the field
        host.StepUntil(() =>
        {
            if (barrel.Entity.IsPendingDestroy || barrel.Entity.IsDestroyed) return true;
            Unseen();
            return false;
        }, 700, "the barrel explodes");
        host.StepSeconds(2f);  // the screamer's dying cry has had its second

        Assert.All(huddle, e => Assert.Equal(EnemyCore.Status.Dead, e.MyStatus));
        Assert.All(enemies.Except(huddle), e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
        Assert.Equal(enemies.Count - 3, level.AllEnemies.Count);
    }

    /// <summary>Carries the player along a straight line, a few centimetres a frame, as a walk would.</summary>
    static void Walk(GameRun run, Vector3 from, Vector3 to, Func<bool>? stopIf = null)
    {
        var hero = global::Player.Instance!;
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.05f);
        for (int i = 0; i <= steps; i++)
        {
            hero.Transform.Position = Vector3.Lerp(from, to, i / (float)steps);
            run.Host.Step();
            if (stopIf?.Invoke() == true) return;
        }
    }

    // an alarmed doorway leaves a strip along one jamb clear of the bell's trigger: (level, bell, x of the strip, z before and after the doorway)
    [Theory]
    [InlineData(8, "AlarmDevice_0", -6.7f, -8f, -4f)]
    [InlineData(8, "AlarmDevice_1", -1.0f, 4.5f, 7.5f)]
    [InlineData(11, "AlarmDevice_0", -0.9f, 6.5f, 9.8f)]
    public void An_alarmed_doorway_is_passed_quietly_along_its_clear_jamb_and_rings_when_walked_down_the_middle(int number, string bell, float clearX, float z0, float z1)
    {
        foreach (bool middle in new[] { false, true })
        {
            using var run = Load(number);
            run.Host.Tap(new Vector2(640, 360));
            var device = run.Level.Transform.Find(bell)!.Entity.GetComponent<SignallingDevice>()!;
            float x = middle ? device.Transform.Position.X : clearX;
            if (!middle) Assert.True(Floor(run).LineClear(new Vector3(x, 0, z0), new Vector3(x, 0, z1)), "the clear strip is walkable");
            bool rang = false;
            Walk(run, new Vector3(x, 0, z0), new Vector3(x, 0, z1), () => rang |= device._playerInZone);
            Assert.Equal(middle, rang);
        }
    }

    // a short cut paved with gravel cannot be crossed quietly, however close to its edge one keeps:
    // (level, patch, whether the way across runs along z rather than x)
    [Theory]
    [InlineData(10, "GravelPatch_0", true)]
    [InlineData(10, "GravelPatch_1", true)]
    [InlineData(10, "GravelPatch_2", false)]
    [InlineData(11, "GravelPatch_0", true)]
    [InlineData(11, "GravelPatch_1", true)]
    public void A_gravelled_short_cut_makes_its_noise_on_every_walkable_line_across_it(int number, string patch, bool alongZ)
    {
        foreach (int side in new[] { -1, 0, 1 })
        {
            using var run = Load(number);
            run.Host.Tap(new Vector2(640, 360));
            run.Host.StepSeconds(0.5f);  // the patch arms on its first frames
            var zone = run.Level.Transform.Find(patch)!.Entity.GetComponent<NoiseZone>()!;
            var across = alongZ ? Vector3.UnitZ : Vector3.UnitX;
            var aside = (alongZ ? Vector3.UnitX : Vector3.UnitZ) * side;
            var c = zone.Transform.Position;
            // the walkable line furthest to this side of the middle
            var floor = Floor(run);
            float offset = 0;
            while (side != 0 && offset < 2.5f && floor.LineClear(c + aside * (offset + 0.05f) - across * 2.2f, c + aside * (offset + 0.05f) + across * 2.2f))
                offset += 0.05f;
            var line = c + aside * offset;
            Assert.True(floor.LineClear(line - across * 2.2f, line + across * 2.2f), $"the way across {patch} is walkable");
            Walk(run, line - across * 2.2f, line + across * 2.2f, () => zone.timer < 0);
            Assert.True(zone.timer < 0, $"crossing {patch} {offset * side:+0.00;-0.00;0} m off its middle made no noise");
        }
    }

    static NavGrid Floor(GameRun run)
    {
        var surface = run.Level.Entity.GetComponent<NavSurface>()!;
        surface.EnsureBaked();
        return surface.Grid!;
    }

    static int Region(NavGrid grid, Vector3 p, float within, string what)
    {
        int cell = grid.NearestWalkable(p, within, 0.5f, 0.5f);
        Assert.True(cell >= 0, $"{what} at {p} is off the walkable floor");
        return grid.Region[cell];
    }
}

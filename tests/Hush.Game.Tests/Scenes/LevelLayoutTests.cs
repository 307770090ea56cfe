using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// The hard stretch (levels 7 to 11), each loaded through the main scene as a player would meet
/// it: the pens, alarmed doorways and gravelled short cuts work as they were laid out (the level
/// rules that every level keeps are in ShippedLevelRuleTests).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelLayoutTests
{
    static GameRun Load(int number) => GameRun.AtLevel(number);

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
}

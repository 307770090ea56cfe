using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Barrels;

/// <summary>The barrel placed in level 2 inside the loop two zombies walk, lit by the real player.</summary>
[Collection(GameCollection.Name)]
public sealed class ShippedBarrelTests
{
    static bool Gone(Barrel b) => b.Entity.IsPendingDestroy || b.Entity.IsDestroyed;

    [Theory]
    [InlineData(false, 1f, 0f)]   // walks out of reach while the wick burns
    [InlineData(true, 1f, 1f)]    // stays by the barrel: the tuned blow
    [InlineData(true, 0f, 25f)]   // a tuned size of 0 or less stands for the enemy strike (25 as shipped)
    [InlineData(true, -5f, 25f)]
    public void Lighting_the_level_2_barrel_kills_both_zombies_of_the_loop_and_hurts_the_player_only_in_range(bool stays, float barrelDamage, float loss)
    {
        using var run = GameRun.Start(() => Saves.Location = 2);
        var tuning = Configuration.Data;  // shared by every world: put back afterwards
        float tunedBefore = tuning.BarrelPlayerDamage;
        tuning.BarrelPlayerDamage = barrelDamage;
        try { LightAndWatch(run, stays, loss); }
        finally { tuning.BarrelPlayerDamage = tunedBefore; }
    }

    static void LightAndWatch(GameRun run, bool stays, float loss)
    {
        var host = run.Host;
        host.Tap(new Vector2(640, 360));  // the first press starts play
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);

        var level = run.Level;
        var barrel = level.Transform.Find("Barrel_0")!.Entity.GetComponent<Barrel>()!;
        var loop = level.Entity.GetComponentsInChildren<EnemyCore>().Where(e => e.Transform.Parent!.Entity.Name == "Patrol_C").ToList();
        Assert.Equal(2, loop.Count);
        int enemiesBefore = level.AllEnemies.Count;
        int counterBefore = EnemyCounter.Instance!._count;
        var player = global::Player.Instance!;
        float healthBefore = player.Health;

        // The route from the spawn is long; the player is set down at the wick's far end, south of the loop,
        // where the zone lies, out of the zombies' sight lines.
        var zone = barrel.Transform.TransformPoint(barrel.GetComponent<SphereCollider>()!.Center);
        Assert.True(Vector3.Distance(zone, barrel.Transform.Position) > 2.5f, "the zone lies at the wick's end");
        player.Transform.Position = zone with { Y = 0 };
        host.StepUntil(() => barrel._used, 420, "the wick is lit");
        Assert.Equal(healthBefore, player.Health);
        player.Transform.Position = barrel.Transform.Position + new Vector3(0, 0, stays ? -1.6f : -8f);
        host.StepUntil(() => Gone(barrel), 700, "the barrel explodes");
        host.Step();

        Assert.All(loop, e => Assert.Equal(EnemyCore.Status.Dead, e.MyStatus));
        Assert.Equal(enemiesBefore - 2, level.AllEnemies.Count);
        Assert.Equal(counterBefore - 2, EnemyCounter.Instance._count);
        Assert.Equal(healthBefore - loss, player.Health);
    }
}

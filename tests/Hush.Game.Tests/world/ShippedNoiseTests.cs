/*
 * Loads the shipped level 2, moves the player onto its gravel patch and checks which enemies hear
 * it. Those closer than the zone's alert_range must each get exactly one alert carrying the
 * patch's position, and the rest none.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Barrels;

/// <summary>The gravel patch on level 2's way north, crossed by the real player.</summary>
[Collection(GameCollection.Name)]
public sealed class ShippedNoiseTests
{
    [Fact]
    public void Crossing_the_level_2_gravel_turns_the_patrolling_enemies_within_its_range_towards_it_and_no_others()
    {
        using var run = GameRun.Start(() => Saves.Location = 2);
        var host = run.Host;
        host.Tap(new Vector2(640, 360));
        host.StepSeconds(1);
        var patch = run.Level.Transform.Find("GravelPatch_0")!;
        var zone = patch.Entity.GetComponent<NoiseZone>()!;
        var enemies = run.Level.Entity.GetComponentsInChildren<EnemyCore>();
        Assert.All(enemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
        // The list is taken before the player moves, because patrolling enemies keep changing
        // their distance to the patch.
        var near = enemies.Where(e => Vector3.Distance(e.Transform.Position, patch.Position) < zone.alert_range).ToList();
        Assert.NotEmpty(near);
        Assert.True(near.Count < enemies.Count, "some enemy patrols beyond the patch's reach");

        var player = global::Player.Instance!;
        // The player first stands outside the patch for two steps, so the next move counts as
        // stepping onto it.
        player.Transform.Position = patch.Position + new Vector3(0, 0, -2.5f);
        host.Step(2);
        player.Transform.Position = patch.Position;
        host.Step(2);

        foreach (var e in enemies)
        {
            var sensor = e.Entity.GetComponent<VisionSensor>()!;
            bool inRange = near.Contains(e);
            Assert.Equal(inRange ? 1 : 0, sensor.AlertCount);
            if (!inRange) continue;
            Assert.Equal(patch.Position, sensor.LastAlertPoint);
        }
        // The alert turns an enemy in the frame the player steps on the stones.
        var turned = near[0];
        var to = patch.Position - turned.Transform.Position;
        to.Y = 0;
        // Both directions are flattened to the ground and normalised, so the dot product is the
        // cosine of the angle between them; above 0.9 means within about 26 degrees.
        float facing = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(turned.Transform.Forward with { Y = 0 }));
        Assert.True(facing > 0.9f, $"{turned.Name} faces away from the noise ({facing})");
    }
}

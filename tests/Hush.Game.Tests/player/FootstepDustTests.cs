/*
 * Checks when footsteps raise dust, using the emitter of the FootstepDust component on the player
 * and on an enemy. The tests start a staged arena, move a character by steering, patrol or chase,
 * and read the emitter's state after stepping time.
 */
using Hush.Game.Tests.Enemies;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class FootstepDustTests
{
    static ParticleSystem Dust(Entity character) => character.GetComponent<FootstepDust>()!.Emitter!;

    [Fact]
    public void The_walking_player_leaves_dust_at_its_feet_that_settles_once_it_stops_and_a_jump_into_place_raises_none()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        arena.Host.Step();
        var dust = Dust(Character.Entity);
        Assert.Equal(0, dust.ParticleCount);

        arena.Steer(new Vector2(0, 60));
        arena.Host.StepSeconds(0.5f);
        Assert.True(dust.IsEmitting);
        Assert.InRange(dust.ParticleCount, 3, 24);
        var feet = Character.Transform.Position;
        foreach (ref readonly var p in dust.Particles)
        {
            // Heights are taken relative to the feet, with 0.05 allowed below for a puff that
            // starts at ground level.
            Assert.InRange(p.Position.Y - feet.Y, -0.05f, 0.6f);
            Assert.True(Planar(p.Position - feet) < 2f, "puffs fall along the path just walked");
        }

        arena.Release();
        arena.Host.StepSeconds(1f);
        Assert.False(dust.IsEmitting);
        Assert.Equal(0, dust.ParticleCount);

        Character.Transform.Position += new Vector3(3, 0, 0);   // placed, as beside a stealth-kill victim
        // The position was written directly with no steering held, so the 3-unit jump must not be
        // taken for walking.
        arena.Host.Step(3);
        Assert.Equal(0, dust.ParticleCount);
    }

    [Fact]
    public void An_enemy_walking_its_patrol_raises_no_dust_and_one_running_after_the_player_does()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -8),
            EnemyArena.Route("Route_E", [new Vector3(6, 0, 0), new Vector3(6, 0, 8)], ("Prefabs/Enemies/Zombie", "E", new Vector3(6, 0, 0))));
        arena.Play();
        var enemy = arena.Enemy("E");
        int seen = 0;
        arena.Host.StepSeconds(1f);
        for (int i = 0; i < 90; i++)
        {
            arena.Host.Step();
            // The highest count over 90 steps is kept, since a puff that came and went between two
            // checks would be missed by one look at the end.
            seen = Math.Max(seen, Dust(enemy.Entity).ParticleCount);
        }
        Assert.Equal(0, seen);
        // Without this, an enemy that stood still would pass the no-dust check as well.
        Assert.True(Planar(enemy._ai!.Velocity) > 0.5f, "it walks");

        enemy.AttackPlayer(false);
        arena.Host.StepSeconds(0.6f);
        Assert.True(Dust(enemy.Entity).IsEmitting);
        Assert.True(Dust(enemy.Entity).ParticleCount > 0);
    }
}

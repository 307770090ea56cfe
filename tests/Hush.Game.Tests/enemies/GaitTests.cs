using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Enemies;

/// <summary>How fast an enemy walks, turns and runs in each phase, with the tuning's speed factors away from 1.</summary>
[Collection(GameCollection.Name)]
public sealed class GaitTests
{
    const float PatrolFactor = 0.6f, RunFactor = 1.5f;

    static void WithFactors(Action body) =>
        Tuning.With(c => (c.EnemyPatrolSpeed, c.EnemyRunSpeed) = (PatrolFactor, RunFactor), body);

    // agent speed, turn rate (degrees a second), stopping distance, animation "MoveSpeed"
    static (float, float, float, float) Gait(EnemyCore e) =>
        (e._ai!.Speed, e._ai.AngularSpeed, e._ai.StoppingDistance, e._animator.GetFloat("MoveSpeed"));

    [Fact]
    public void A_patrol_walks_at_the_authored_speed_times_the_patrol_factor_a_chase_runs_faster_and_the_search_ends_in_the_walk()
    {
        WithFactors(() =>
        {
            var a = new Vector3(-6, 0, 0);
            using var arena = EnemyArena.Start(EnemyArena.Route("Route", [a, new Vector3(6, 0, 0)], ("Prefabs/Enemies/Zombie", "Z", a)));
            var enemy = arena.Enemy("Z");
            arena.Play();
            arena.Host.Step(2);
            const float authored = 1f;  // EnemyBody's NavAgent
            var walk = (authored * PatrolFactor, 120f, 0f, PatrolFactor);
            Assert.Equal(walk, Gait(enemy));
            Assert.False(enemy._ai!.UpdateRotation);  // the enemy turns itself towards the agent's next corner

            // on the straight, it covers the patrol speed each second
            arena.Until(() => enemy.Transform.Position.X > -4, 10, "under way");
            float from = enemy.Transform.Position.X;
            arena.Host.StepSeconds(2);
            Assert.Equal(2 * authored * PatrolFactor, enemy.Transform.Position.X - from, 1);

            var player = arena.AddPlayer(new Vector3(0, 0, 12));
            enemy.AttackPlayer(false);
            arena.Host.Step();
            Assert.Equal((RunFactor * 1.1f, 300f, 0.7f, RunFactor), Gait(enemy));

            player.Transform.Position = new Vector3(0, 0, 40);  // far off: it gives up, searches and walks on
            arena.Until(() => enemy.MyStatus == EnemyCore.Status.Searching, Configuration.Data.EnemyStopFollowTime + 1, "give-up");
            Assert.True(enemy._ai.IsStopped);
            arena.Until(() => enemy.MyStatus == EnemyCore.Status.Patrol, 3, "patrol again");
            Assert.False(enemy._ai.IsStopped);
            Assert.Equal(walk, Gait(enemy));
        });
    }

    [Fact]
    public void An_enemy_turns_towards_its_way_by_a_share_of_two_per_second_of_the_angle_left()
    {
        // Without a route it walks to the origin, here straight along +z, while it faces +x.
        using var arena = EnemyArena.Start(EnemyArena.Enemy("Prefabs/Enemies/Zombie", "Z", new Vector3(0, 0, -10), yaw: 90));
        var enemy = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step();
        float Left() => MathF.Acos(Math.Clamp(Vector3.Dot(enemy.Transform.Forward, Vector3.UnitZ), -1, 1)) * 180 / MathF.PI;
        float before = Left();
        Assert.InRange(before, 80, 90);  // not turned at once
        arena.Host.Step(30);
        // each frame keeps 1 - 2 * frame time of the turn still to make
        Assert.Equal(before * MathF.Pow(1 - 2 * arena.Host.FrameTime, 30), Left(), 0);
    }

    [Fact]
    public void A_pursuer_stops_where_it_is_once_the_game_has_ended()
    {
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Zombie", "Z", Vector3.Zero)));
        var enemy = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step(3);
        arena.AddPlayer(new Vector3(0, 0, 8));
        enemy.AttackPlayer(false);
        arena.Host.StepSeconds(1);
        Assert.False(enemy._ai!.IsStopped);
        Interface.Instance!.GameStatus = Interface.StatusOfGame.End;
        arena.Host.StepSeconds(0.2f);
        Assert.True(enemy._ai.IsStopped);
        var at = enemy.Transform.Position;
        arena.Host.StepSeconds(1.2f);
        Assert.Equal(0f, enemy._animator.GetFloat("MoveState"));
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.05f, "it went on running");
    }
}

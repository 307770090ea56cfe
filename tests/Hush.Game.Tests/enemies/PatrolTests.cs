/*
 * Steps zombies along routes in a headless arena and reads their positions, animator phases and
 * facing. Nobody calls Play here, so patrol and the move blend are observed without the game
 * status being set to Game. Positions are compared with the route points, while the blend is
 * sampled from the animator after every frame.
 */
namespace Hush.Game.Tests.Enemies;

/// <summary>Patrol along a route, the move blend and the turn, on the shipped zombie template.</summary>
[Collection(GameCollection.Name)]
public sealed class PatrolTests
{
    const string Zombie = "Prefabs/Enemies/Zombie";

    [Fact]
    public void A_zombie_walks_its_route_point_by_point_and_starts_again_at_the_first()
    {
        var points = new[] { new Vector3(-3, 0, -3), new Vector3(3, 0, -3), new Vector3(3, 0, 3) };
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", points, (Zombie, "Z", new Vector3(-3, 0, -4))));
        var enemy = arena.Enemy("Z");
        Assert.Equal(EnemyCore.Status.Patrol, enemy.MyStatus);

        var visited = new List<int>();
        for (int frame = 0; frame < 60 * 40 && visited.Count < 5; frame++)
        {
            arena.Host.Step();
            // A zombie stays within 0.5 of a point for many frames, so an index is added only when
            // it differs from the last one recorded.
            for (int i = 0; i < points.Length; i++)
                if (Vector3.Distance(enemy.Transform.Position, points[i]) < 0.5f && (visited.Count == 0 || visited[^1] != i))
                    visited.Add(i);
        }
        // The 0 after 2 proves that the route wraps round; walking back along it would give 0, 1,
        // 2, 1, 0.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
    }

    [Fact]
    public void Two_zombies_start_their_walk_at_different_phases_and_one_without_a_route_walks_to_the_origin()
    {
        using var arena = EnemyArena.Start(
            EnemyArena.Route("Route", [new Vector3(-4, 0, -4)], (Zombie, "A", new Vector3(-4, 0, -4))),
            EnemyArena.Enemy(Zombie, "Lost", new Vector3(5, 0, 5)));
        var a = arena.Enemy("A");
        var lost = arena.Enemy("Lost");
        float phaseA = a._animator.GetCurrentState(0).NormalizedTime, phaseLost = lost._animator.GetCurrentState(0).NormalizedTime;
        Assert.NotEqual(phaseA, phaseLost);
        Assert.All(new[] { phaseA, phaseLost }, p => Assert.InRange(p, 0f, 0.85f));
        Assert.InRange(a._animator.GetCurrentState(1).NormalizedTime - phaseA, -0.02f, 0.02f);  // both layers from the same draw

        Assert.Null(lost._patrolPath);
        // From (5, 0, 5) the origin is about 7.1 units away, so nine seconds demand an average of
        // about 0.75 units per second.
        arena.Host.StepSeconds(9);
        Assert.True(new Vector2(lost.Transform.Position.X, lost.Transform.Position.Z).Length() < 0.3f);
    }

    [Fact]
    public void Move_state_runs_from_one_to_zero_in_a_second_in_equal_steps_and_a_dead_enemy_stops_turning()
    {
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [new Vector3(4, 0, 0), new Vector3(-4, 0, 0)], (Zombie, "Z", Vector3.Zero)));
        var enemy = arena.Enemy("Z");
        arena.Host.Step(2);
        enemy._targetMoveState = 0;
        var values = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            arena.Host.Step();
            values.Add(enemy._animator.GetFloat("MoveState"));
        }
        float step = arena.Host.FrameTime;
        // At 60 frames per second each step is 1/60. The comparison stops before the last step,
        // which may be cut short on reaching 0.
        for (int i = 1; i < 59; i++) Assert.Equal(step, values[i - 1] - values[i], 4);
        Assert.All(values.Skip(60), v => Assert.Equal(0f, v));

        arena.AddPlayer(new Vector3(0, 0, -8));
        enemy.StealthDeath(1, 0);
        arena.Host.Step(2);
        // The facing is read after the death has had two frames to take effect. From then on it
        // must stay exactly equal, not merely close.
        var facing = enemy.Transform.Rotation;
        arena.Host.StepSeconds(1);
        Assert.Equal(facing, enemy.Transform.Rotation);
    }
}

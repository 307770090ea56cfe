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
            for (int i = 0; i < points.Length; i++)
                if (Vector3.Distance(enemy.Transform.Position, points[i]) < 0.5f && (visited.Count == 0 || visited[^1] != i))
                    visited.Add(i);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
    }
}

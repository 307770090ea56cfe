/*
 * Starts each shipped level by setting the saved location before the game loads, then compares
 * every enemy's position before and after three seconds of patrol.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Enemies;

/// <summary>The enemies placed in the shipped levels walk their routes.</summary>
[Collection(GameCollection.Name)]
public sealed class ShippedEnemyTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void Every_enemy_of_a_shipped_level_patrols_a_route_on_the_navigation_grid(int level, int enemies)
    {
        using var run = GameRun.Start(() => Saves.Location = level);
        run.Host.Step();
        var all = run.Level.Entity.GetComponentsInChildren<EnemyCore>();
        Assert.Equal(enemies, all.Count);
        // Positions are copied before the walk. The later check uses the straight distance from
        // the start, so a zombie that merely jitters on the spot fails.
        var starts = all.Select(e => e.Transform.Position).ToArray();
        run.Host.StepSeconds(3);
        for (int i = 0; i < all.Count; i++)
        {
            Assert.NotNull(all[i]._patrolPath);
            Assert.True(all[i]._ai!.IsOnNavMesh, $"{all[i].Name} is off the grid");
            Assert.True(Vector3.Distance(starts[i], all[i].Transform.Position) > 1.5f, $"{all[i].Name} did not walk");
        }
    }
}

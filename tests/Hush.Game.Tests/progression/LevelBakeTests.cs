/*
 * Bakes each level's navigation grid twice, with treeRays off and then on, and requires equal
 * heights and walkable flags. Levels takes its numbers from the asset list, so a new level file
 * gets a test case without an edit here.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

/// <summary>Every shipped level's navigation grid comes out the same from the bake's column index as from rays through the whole tree.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelBakeTests
{
    public static TheoryData<int> Levels()
    {
        using var host = new HeadlessHost();
        var data = new TheoryData<int>();
        // The slice drops the prefix, so "Levels/Level_2" yields 2.
        foreach (var path in host.World.Assets.List("Levels", ".json"))
            data.Add(int.Parse(path["Levels/Level_".Length..], System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void A_shipped_level_bakes_the_same_grid_either_way(int level)
    {
        using var run = GameRun.Start(() => Saves.Location = Saves.Level = level);
        run.Host.Step(2);
        // Guards against comparing the grids of a fallback level.
        Assert.Equal($"Level_{level}", run.Level.Name);
        var surface = run.Level.GetComponent<NavSurface>()!;
        surface.Rebake(treeRays: false);
        // Cloned so that the second bake cannot change these values if it reuses the arrays.
        var (height, walkable) = ((float[])surface.Grid!.Height.Clone(), (bool[])surface.Grid.Walkable.Clone());
        surface.Rebake(treeRays: true);

        Assert.Equal(surface.Grid!.Height, height);
        Assert.Equal(surface.Grid.Walkable, walkable);
        // Two grids that are wholly blocked or wholly open would also be equal, so both kinds of
        // cell must occur.
        Assert.Contains(walkable, w => w);
        Assert.Contains(walkable, w => !w);
    }
}

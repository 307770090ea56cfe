/*
 * Checks which cells NavSurface marks as walkable and when it bakes them again. Most tests place
 * boxes under the level root and probe points through NavScene.Walkable, which calls EnsureBaked
 * first, so a probe can itself cause a bake. Tests that compare BakeCount therefore take their
 * starting count only after the surface has been baked once. Obstacles are widened by the 0.3 m
 * agent radius, which is why probes sit just beside a box and not only inside it.
 */
namespace Hush.Engine.Tests.Navigation;

public class NavSurfaceTests : IDisposable
{
    readonly NavScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_grid_covers_the_floor_and_keeps_the_agent_radius_off_obstacles()
    {
        _scene.Wall("Pillar", 0, 0, 2, 2);

        Assert.True(_scene.Walkable(new Vector3(5, 0, 5)));
        Assert.False(_scene.Walkable(new Vector3(0, 0, 0)));
        Assert.False(_scene.Walkable(new Vector3(1.15f, 0, 0)));    // within 0.3 of the face at x = 1
        Assert.True(_scene.Walkable(new Vector3(1.35f, 0, 0)));
        Assert.False(_scene.Walkable(new Vector3(12, 0, 0)));       // off the floor
        var g = _scene.Surface.Grid!;
        Assert.Equal(0.2f, g.CellSize);
        // 20 m of floor in 0.2 m cells.
        Assert.Equal(100, g.Width);
    }

    [Fact]
    public void A_box_far_out_along_one_axis_widens_the_cells_instead_of_running_out_of_memory()
    {
        // At 0.2 m a cell this distance would need about 4.6e19 cells along x, more than even a
        // long can count.
        _scene.Block("Stray", new Vector3(9.2e18f, 0.7f, 0), new Vector3(1, 1.4f, 0.4f));
        _scene.Surface.EnsureBaked();
        var g = _scene.Surface.Grid!;
        // The cast to long comes before the multiplication, so the product cannot wrap round. The
        // allowance above four million grows with the sides, and the lower bound rules out an
        // empty grid.
        Assert.InRange((long)g.Width * g.Depth, 1, 4_000_000 + 2L * (g.Width + g.Depth) + 1);
        Assert.Contains(_scene.Host.LogLines, l => l.Contains("the level is too large for the cell size", StringComparison.Ordinal));
    }

    [Fact]
    public void Low_obstacles_under_the_step_height_and_high_ones_above_the_agent_do_not_block()
    {
        _scene.Block("Kerb", new Vector3(-4, 0.1f, 0), new Vector3(1, 0.2f, 1));    // top 0.2 < step 0.3
        _scene.Block("Beam", new Vector3(4, 2.5f, 0), new Vector3(1, 0.4f, 1));     // bottom 2.3 > height 1.8
        _scene.Block("Crate", new Vector3(0, 0.5f, 4), new Vector3(1, 1, 1));

        // The kerb's edge is at x = -4.5, only 0.1 m away, so this point would be blocked if the
        // kerb counted as an obstacle.
        Assert.True(_scene.Walkable(new Vector3(-4.6f, 0, 0)));
        Assert.True(_scene.Walkable(new Vector3(4, 0, 0)));
        // The crate's face is at z = 3.5, so the point lies outside the box but within the agent
        // radius.
        Assert.False(_scene.Walkable(new Vector3(0, 0, 3.4f)));
    }

    [Theory]
    [InlineData("added")]
    [InlineData("moved away")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    public void Changing_a_piece_of_level_geometry_re_bakes_the_cells_around_it(string change)
    {
        var probe = new Vector3(2, 0, 2);
        Entity? box = change == "added" ? null : _scene.Wall("Box", 2, 2, 1, 1);
        Assert.Equal(box != null, !_scene.Walkable(probe));
        // Taken after the probe above, which has already forced the first bake.
        int bakes = _scene.Surface.BakeCount;

        switch (change)
        {
            case "added": _scene.Wall("Box", 2, 2, 1, 1); break;
            case "moved away": box!.Transform.Position = new Vector3(-5, 1, -5); break;
            case "deactivated": box!.SetActive(false); break;
            case "destroyed": box!.Destroy(); break;
            case "disabled": box!.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        _scene.Step(2);

        Assert.Equal(change == "added", !_scene.Walkable(probe));
        if (change == "moved away") Assert.False(_scene.Walkable(new Vector3(-5, 0, -5)));
        // One bake in total, even for the moved box, which changes cells at both its old and its
        // new place.
        Assert.Equal(bakes + 1, _scene.Surface.BakeCount);
    }

    [Fact]
    public void Removing_the_obstacle_that_closed_the_way_lets_a_waiting_agent_through()
    {
        // A wall right across the floor with a door; the door is shut.
        _scene.Wall("WallLeft", -5.5f, 0, 9, 0.4f);
        _scene.Wall("WallRight", 5.5f, 0, 9, 0.4f);
        // The side walls cover x -10..-1 and 1..10, so the door fills the whole gap.
        var door = _scene.Wall("Door", 0, 0, 2, 0.4f);
        var agent = _scene.Agent("A", new Vector3(0, 0, -4));
        var goal = new Vector3(0, 0, 4);
        agent.SetDestination(goal);
        _scene.Step(200);
        // The door's face is at z = -0.2, so the 0.3 m radius holds the agent's centre at about
        // -0.5.
        Assert.InRange(agent.Transform.Position.Z, -1f, -0.45f);    // waits in front of the door
        Assert.True(agent.Destination.Z < 0, "the goal behind the door is out of reach, the nearest reachable point stands in");

        door.SetActive(false);
        _scene.StepUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 1e-3f, 300, "through the open door");
        Assert.Equal(goal, agent.Destination);
    }

    [Fact]
    public void A_moving_non_static_collider_never_re_bakes()
    {
        // Under the level root but not marked IsStatic, unlike the pieces NavScene.Block makes.
        var crate = new Entity("Enemy hit volume", _scene.Level);
        crate.AddComponent<BoxCollider>();
        _scene.Agent("A", new Vector3(-3, 0, 0)).SetDestination(new Vector3(3, 0, 0));
        _scene.Step();
        int bakes = _scene.Surface.BakeCount;
        for (int i = 0; i < 20; i++) { crate.Transform.Position = new Vector3(i * 0.1f, 0.5f, 0); _scene.Step(); }
        Assert.Equal(bakes, _scene.Surface.BakeCount);
    }
}

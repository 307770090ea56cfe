/*
 * Drives NavAgent over a baked floor and checks planning, walking, turning, stopping and
 * placement. Each test gets its own NavScene, adds walls and agents, sets a destination and steps
 * frames of 0.02 s until a condition holds or a fixed time has passed. Expected numbers follow
 * from the scene: cells of 0.2 m, an agent radius of 0.3 m, a floor from -10 to 10 on x and z, and
 * a speed of 3 m/s unless a test sets another.
 */
namespace Hush.Engine.Tests.Navigation;

public class NavAgentTests : IDisposable
{
    readonly NavScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Distance on the ground plane; height is left out and checked separately where it matters.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_and_keeps_its_radius_off_the_wall()
    {
        _scene.Wall("Wall", 0, 0, 6, 0.4f);                 // x -3..3, z -0.2..0.2
        var agent = _scene.Agent("A", new Vector3(0.5f, 0, -3));
        var goal = new Vector3(-0.5f, 0, 3);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        // Start and goal mirror each other through the origin, so both ways round are equally long
        // and the first corner may lie at either end. The shortest length is 3.75 m to (3.3,
        // -0.5), 1 m past the wall end and 4.55 m on to the goal.
        var corner = agent.SteeringTarget;
        Assert.True(MathF.Abs(corner.X) > 3f, $"first corner {corner} goes round an end of the wall");
        // Close to the shortest way round the inflated wall end (9.30 m), not a staircase of cells.
        Assert.InRange(agent.RemainingDistance, 9.25f, 9.7f);
        float closest = float.MaxValue;
        _scene.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Distance from the agent's centre to the wall's rectangle; an axis on which the
            // centre lies within the wall's extent adds 0. At (3.3, 0.1) this gives 0.3.
            float dx = MathF.Max(MathF.Abs(p.X) - 3f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 0.2f, 0f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
            return Flat(p, goal) < 1e-3f;
        }, 400, "reach the goal");

        // Three quarters of a cell are allowed for the coarseness of the grid, so the limit is
        // 0.15 m.
        Assert.True(closest > 0.3f - 0.2f * 0.75f, $"came within {closest} of the wall");
        // The loop ends once the agent is within 1 mm, so one more frame is run before rest is
        // checked.
        _scene.Step();
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_clear_line_gives_a_straight_path()
    {
        var agent = _scene.Agent("A", new Vector3(-4, 0, -4));
        agent.SetDestination(new Vector3(4, 0, 4));
        // Exact equality shows that the end of the path is the point asked for, not the centre of
        // its cell.
        Assert.Equal(new Vector3(4, 0, 4), agent.SteeringTarget);
        Assert.Equal(MathF.Sqrt(128), agent.RemainingDistance, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(2.5f)]
    public void It_stops_at_the_stopping_distance(float stopping)
    {
        var agent = _scene.Agent("A", new Vector3(0, 0, -5));
        agent.StoppingDistance = stopping;
        agent.SetDestination(new Vector3(0, 0, 5));

        // 400 frames are 8 s, ample for 10 m at 3 m/s, so the agent has settled when it is
        // measured.
        _scene.Step(400);

        Assert.Equal(stopping, Flat(agent.Transform.Position, new Vector3(0, 0, 5)), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Speed_rises_with_the_acceleration_and_is_capped()
    {
        var agent = _scene.Agent("A", new Vector3(0, 0, -8), speed: 2f);
        agent.Acceleration = 5f;
        agent.SetDestination(new Vector3(0, 0, 8));
        _scene.Step();
        Assert.Equal(0.1f, agent.Velocity.Length(), 4);     // 5 m/s² for 0.02 s
        // The cap of 2 m/s is reached after 0.4 s, or 20 frames. At frame 51 the agent has covered
        // under 2 of its 16 m, so it is not yet slowing for the goal.
        _scene.Step(50);
        Assert.Equal(2f, agent.Velocity.Length(), 4);
        Assert.Equal(2f, agent.Velocity.Z, 3);
    }

    [Fact]
    public void Is_stopped_halts_at_once_and_keeps_the_path_for_later()
    {
        var agent = _scene.Agent("A", new Vector3(0, 0, -5));
        agent.SetDestination(new Vector3(0, 0, 5));
        _scene.Step(30);
        var at = agent.Transform.Position;

        agent.IsStopped = true;
        // Read with no frame in between: setting the flag alone must bring the velocity to zero.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        _scene.Step(20);
        Assert.Equal(at, agent.Transform.Position);

        agent.IsStopped = false;
        // No new destination is given, so arrival proves that the old path was kept.
        _scene.StepUntil(() => Flat(agent.Transform.Position, new Vector3(0, 0, 5)) < 1e-3f, 300, "resume");
    }

    [Fact]
    public void Turning_follows_the_angular_speed_only_when_update_rotation_is_set()
    {
        var turner = _scene.Agent("Turner", new Vector3(-2, 0, 0));
        turner.AngularSpeed = 90f;
        var fixedOne = _scene.Agent("Fixed", new Vector3(2, 0, 0));
        fixedOne.UpdateRotation = false;
        turner.SetDestination(new Vector3(-8, 0, 0));    // facing +z, must turn to -x
        fixedOne.SetDestination(new Vector3(8, 0, 0));

        _scene.Step();
        // 90 degrees a second for one frame of 0.02 s is 1.8 degrees.
        Assert.Equal(1.8f, MathX.Angle(Quaternion.Identity, turner.Transform.Rotation), 2);
        // 61 frames allow 109.8 degrees, more than the quarter turn needed, while the 6 m walk
        // still has time to run.
        _scene.Step(60);
        Assert.Equal(-1f, turner.Transform.Forward.X, 3);
        Assert.Equal(Quaternion.Identity, fixedOne.Transform.Rotation);
    }

    [Fact]
    public void Destinations_off_the_grid_or_inside_walls_are_clamped_to_the_nearest_walkable_cell()
    {
        _scene.Wall("Pillar", 0, 0, 2, 2);
        var agent = _scene.Agent("A", new Vector3(-5, 0, -5));

        // The floor ends at x = 10, so the clamped point must lie within the last cell or so
        // before that edge.
        Assert.True(agent.SetDestination(new Vector3(50, 0, 0)));
        Assert.InRange(agent.Destination.X, 9.7f, 10f);
        Assert.InRange(agent.Destination.Z, -0.2f, 0.2f);

        // The pillar reaches x = 1 and the agent radius moves the edge to 1.3; the upper bound
        // leaves about one cell beyond it.
        Assert.True(agent.SetDestination(new Vector3(0.9f, 1, 0)));   // inside the pillar, a little off its centre
        Assert.InRange(agent.Destination.X, 1.29f, 1.51f);              // just outside its inflated edge, on the near side
        Assert.Equal(0f, agent.Destination.Y, 3);
        _scene.StepUntil(() => Flat(agent.Transform.Position, agent.Destination) < 1e-3f, 400, "reach the clamped point");
    }

    [Fact]
    public void A_path_is_planned_again_only_when_its_end_can_no_longer_serve_the_destination()
    {
        _scene.Wall("Wall", 0, 0, 6, 0.4f);
        _scene.Wall("Screen", -2, 3, 0.4f, 3);             // x -2.2..-1.8, z 1.5..4.5
        var agent = _scene.Agent("A", new Vector3(0, 0, -3));
        // The path goes round the right end of the wall, with its last corner near (3.3, 0.5).
        // From there a line to (1.5, 3.1) is clear, but one to (-4, 3) crosses x = -2 at about z =
        // 2.3, inside the screen.
        agent.SetDestination(new Vector3(0.05f, 0, 3.05f));
        _scene.Step();
        agent.SetDestination(new Vector3(0.1f, 0, 3.1f));    // same 0.2 m cell
        agent.SetDestination(new Vector3(0.15f, 0, 3.15f));
        Assert.Equal(1, agent.PlanCount);
        Assert.Equal(new Vector3(0.15f, 0, 3.15f), agent.Destination);

        // A chased target moving on where the path's last corner still sees it: the end moves along.
        agent.SetDestination(new Vector3(1.5f, 0, 3.1f));
        Assert.Equal(1, agent.PlanCount);
        // Behind the screen the last corner no longer sees it: a new search.
        agent.SetDestination(new Vector3(-4, 0, 3));
        Assert.Equal(2, agent.PlanCount);
        _scene.StepUntil(() => Flat(agent.Transform.Position, new Vector3(-4, 0, 3)) < 1e-3f, 500, "reach the last one");
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        var agents = new List<NavAgent>();
        for (int i = 0; i < 4; i++) agents.Add(_scene.Agent("A" + i, new Vector3(-4 + i * 0.8f, 0, -4)));
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 4));

        _scene.Step(300);

        // Each pair is compared once. Centres must stay two radii, 0.6 m, apart, less 2 cm of
        // tolerance.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.6f - 0.02f, $"{i} and {j} overlap");
        // Only one agent can stand on the point itself, so the others need only gather near it.
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, new Vector3(0, 0, 4)) < 1.5f));
    }

    [Fact]
    public void An_agent_added_at_run_time_stands_on_the_grid_at_once_and_one_far_from_it_does_not()
    {
        var host = new Entity("Late", _scene.Level);
        host.Transform.Position = new Vector3(3, 0.4f, 3);
        // The world is already running when the component is added, and the checks below follow
        // without another step.
        _scene.Step(2);

        var agent = host.AddComponent<NavAgent>();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(3, 0, 3), host.Transform.Position);

        var lost = new Entity("Lost", _scene.Level);
        lost.Transform.Position = new Vector3(30, 0, 30);
        var away = lost.AddComponent<NavAgent>();
        Assert.False(away.IsOnNavMesh);
        Assert.False(away.SetDestination(Vector3.Zero));
        // An agent that found no ground is left where it was, not pulled to the floor's edge.
        Assert.Equal(new Vector3(30, 0, 30), lost.Transform.Position);
    }

    [Fact]
    public void Warp_and_moves_by_code_place_the_agent_again()
    {
        var agent = _scene.Agent("A", new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        _scene.Step(10);

        Assert.True(agent.Warp(new Vector3(0, 0, 6)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(0, 0, 6), agent.Transform.Position);

        agent.SetDestination(new Vector3(0, 0, -6));
        // Unlike Warp, this writes the position while a path is in use. The agent has to reach the
        // goal from a place the path did not start from.
        agent.Transform.Position = new Vector3(4, 0, 6);    // carried off by a script
        _scene.StepUntil(() => Flat(agent.Transform.Position, new Vector3(0, 0, -6)) < 1e-3f, 400, "arrive from the new place");
    }

    [Fact]
    public void An_agent_runs_into_a_roofed_bunker_through_its_door_once_the_shield_is_down()
    {
        // A 4 x 4 room at z 4..8 with a roof, its door (1.2 m wide) facing the agent, a shield in front.
        _scene.Wall("Back", 0, 8, 4, 0.3f);
        _scene.Wall("Left", -2, 6, 0.3f, 4);
        _scene.Wall("Right", 2, 6, 0.3f, 4);
        _scene.Wall("FrontLeft", -1.3f, 4, 1.4f, 0.3f);
        _scene.Wall("FrontRight", 1.3f, 4, 1.4f, 0.3f);
        _scene.Block("Roof", new Vector3(0, 2.2f, 6), new Vector3(4.4f, 0.4f, 4.4f));
        // Grown by the agent radius, the shield reaches z = 3.6 and the front wall begins at z =
        // 3.55, so the way to the door is shut while the shield stands. The 1.2 m door itself
        // keeps 0.6 m, or three cells, for the agent's centre.
        var shield = _scene.Wall("Shield", 0, 3.2f, 2, 0.2f);
        var runner = new Entity("Player", _scene.Level);
        runner.Transform.Position = new Vector3(-3, 0, -2);
        _scene.Step(5);

        var agent = runner.AddComponent<NavAgent>();
        agent.Speed = 3.6f;
        agent.Acceleration = 100f;
        agent.AngularSpeed = 250f;
        // The destination is set with no frame in between, so the plan must already take the
        // missing shield into account.
        shield.SetActive(false);
        Assert.True(agent.SetDestination(new Vector3(0, 1, 6)));   // the finish: a point in the room's air

        // Height counts in this distance, so standing on the roof, whose top is at 2.4, would not
        // pass.
        _scene.StepUntil(() => Vector3.Distance(runner.Transform.Position, new Vector3(0, 0, 6)) <= 0.1f, 300, "run into the bunker");
        Assert.Equal(new Vector3(0, 0, 6), agent.Destination);
    }
}

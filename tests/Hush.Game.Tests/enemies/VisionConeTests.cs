namespace Hush.Game.Tests.Enemies;

/// <summary>The fan's rays and the meshes built from them.</summary>
[Collection(GameCollection.Name)]
public sealed class VisionConeTests
{
    [Theory]
    [InlineData(60f, 60, 30, 1f, 61)]
    [InlineData(45f, 60, 22, 0.75f, 59)]  // 22.5 rounds to even; the rays run from -22 to 21.5
    [InlineData(27f, 60, 14, 0.45f, 63)]
    [InlineData(60f, 100000, 30, 0.01f, 6000)]  // the step is never below 0.01; summed in floats it falls just short of +30
    [InlineData(1f, 60, 0, 0.01f, 1)]     // half is 0: one ray, not an endless fan
    public void The_fan_has_a_whole_half_angle_a_bounded_step_and_rays_up_to_the_half(float angle, int precision, int half, float step, int rays)
    {
        Assert.Equal(half, ConeFan.Half(angle));
        Assert.Equal(step, ConeFan.Step(angle, precision), 5);
        Assert.Equal(rays, ConeFan.RayCount(angle, precision));
    }

    [Fact]
    public void At_45_degrees_the_last_ray_points_21_5_degrees_to_the_left()
    {
        var dirs = ConeFan.Directions(45, 60);
        Assert.Equal(-22f, MathF.Atan2(dirs[0].X, dirs[0].Z) * -180 / MathF.PI, 3);
        Assert.Equal(21.5f, MathF.Atan2(dirs[^1].X, dirs[^1].Z) * -180 / MathF.PI, 3);
    }

    [Fact]
    public void An_enemy_cone_has_62_vertices_and_60_upward_triangles_and_a_far_band_has_122_and_120()
    {
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Zombie", "Z", Vector3.Zero)));
        var enemy = arena.Enemy("Z");
        Assert.False(enemy.Vision.TargetInView);
        arena.Host.Step();
        var mesh = enemy.Vision.mesh!;
        Assert.Equal(62, mesh.VertexCount);
        Assert.Equal(60 * 3, mesh.IndexCount);
        Assert.All(mesh.Normals.Take(62), n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < mesh.IndexCount; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "a triangle faces down");
        }
        Assert.Equal(3f, mesh.Vertices[31].Z, 3);  // straight ahead, full length

        var far = new Entity("FarCone", arena.Level.Entity);
        far.SetActive(false);  // fields set before the cone's creation step, as a template would
        var cone = far.AddComponent<VisionCone>();
        (cone.show_two_levels, cone.vision_angle, cone.vision_range, cone.vision_near_range) = (true, 60, 5, 3);
        far.SetActive(true);
        arena.Host.Step();
        Assert.Equal(122, cone.mesh_far!.VertexCount);
        Assert.Equal(120 * 3, cone.mesh_far.IndexCount);
        Assert.Equal(3f, cone.mesh_far.Vertices[60].Length(), 3);  // near edge of the band
        Assert.Equal(5f, cone.mesh_far.Vertices[61].Length(), 3);  // its far edge, nothing in the way
    }

    [Fact]
    public void Every_rebuild_leaves_each_vertex_coloured_by_the_look_at_its_distance_after_a_new_palette_or_a_moved_wall()
    {
        using var arena = EnemyArena.Start(
            EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Zombie", "Z", Vector3.Zero)),
            EnemyArena.Wall("Wall", new Vector3(0.8f, 0.5f, 2f), new Vector3(1f, 1f, 0.2f)));
        var enemy = arena.Enemy("Z");
        var cone = enemy.Vision;
        var wall = arena.Level.Transform.Find("Wall")!;
        arena.Host.Step(3);
        try
        {
            AssertColouredByLook(cone);
            var before = cone.mesh!.Vertices.Take(62).ToArray();
            Assert.Contains(before, v => v.Length() < 2.9f);  // the wall cuts part of the fan

            // Same length, new gradient: nothing moves, every colour changes.
            VisionPalette.Set(VisionPalette.Kind.ColorBlindSafe);
            arena.Host.Step();
            Assert.Equal(before, cone.mesh.Vertices.Take(62));
            AssertColouredByLook(cone);

            // The wall comes closer: the cut rays move and take the colour of their new distance.
            wall.Position += new Vector3(0, 0, -0.8f);
            arena.Host.Step();
            Assert.NotEqual(before, cone.mesh.Vertices.Take(62));
            AssertColouredByLook(cone);
        }
        finally { VisionPalette.Set(VisionPalette.Kind.Standard); }
    }

    static void AssertColouredByLook(VisionCone cone)
    {
        var mesh = cone.mesh!;
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(cone.LinesColor!.Evaluate(mesh.Vertices[i].Z / cone.vision_range), mesh.Colors[i]);
    }
}

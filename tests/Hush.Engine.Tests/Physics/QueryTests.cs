/*
 * Exercises the static physics queries (ray, line, overlap sphere and box check) against small
 * scenes with hand-computed distances. Each test places colliders through the scene helper,
 * queries the world directly and compares names, distances and masks; it steps the scene only
 * where a change has to be taken up by the simulation first. The static calls take no world
 * argument, so they depend on the scene that is current. The later tests cover how queries react
 * when a collider changes layer, moves, is disabled or is destroyed.
 */
using static Hush.Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Hush.Engine.Tests.PhysicsLayer;

public class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty world of its own.
    /// </summary>
    readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    // A wall on layer 0 at z = 5 and an enemy box on layer 10 at z = 10, both across the ray.
    [InlineData(Physics.AllLayers, "Wall", 4.5f)]
    [InlineData(1 << Enemy, "Enemy", 9.5f)]
    [InlineData(1 << Victim, null, 0f)]
    public void Ray_cast_reports_the_nearest_collider_on_the_mask(int mask, string? expected, float distance)
    {
        _scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        _scene.Box("Enemy", new Vector3(0, 0, 10), new Vector3(4, 4, 1), layer: Enemy);

        // The direction has length 2 on purpose. The wall's near face is at 5 - 0.5 = 4.5 and that
        // is the distance expected, so the query must normalise the direction; counting in
        // multiples of it would give 2.25.
        bool hit = Physics.RayCast(Vector3.Zero, new Vector3(0, 0, 2), 100f, mask, out var h);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point, new Vec3Tolerance(1e-3f));
        // The normal points back at the ray's origin, so a ray travelling along +z reads -1.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void Ray_cast_stops_at_max_distance()
    {
        _scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // The near face is at 4.5, so the two lengths fall 0.1 short of it and 0.1 past it.
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 4.4f, Physics.AllLayers, out _));
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 4.6f, Physics.AllLayers, out _));
    }

    [Fact]
    public void Ray_from_inside_a_collider_skips_it_and_meets_the_next_one()
    {
        _scene.Box("Self", Vector3.Zero, new Vector3(1, 1, 1), layer: Enemy);
        _scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));

        // The origin is in the middle of Self, which spans -0.5 to 0.5. AllLayers includes Self's
        // layer, so it is passed over for containing the origin and not because of the mask.
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, out var h));
        Assert.Equal("Wall", h.Collider.Name);
        // With nothing beyond, a ray from inside reports nothing at all (no exit hit).
        Assert.False(Physics.RayCast(Vector3.Zero, -Vector3.UnitZ, 100f, Physics.AllLayers, out _));
    }

    [Fact]
    public void Queries_hit_triggers_and_the_default_mask_leaves_out_ignore_raycast()
    {
        _scene.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        _scene.Box("Hidden", new Vector3(0, 0, 1.5f), new Vector3(2, 2, 0.5f), layer: IgnoreRaycast);

        // Hidden starts at 1.5 - 0.25 = 1.25 and Zone at 3 - 1 = 2. The overload without a mask
        // has to look through the nearer box, while AllLayers must stop at it.
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, out var h));
        Assert.Equal("Zone", h.Collider.Name);
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, out h));
        Assert.Equal("Hidden", h.Collider.Name);
        Assert.Equal(~(1 << IgnoreRaycast), Physics.DefaultRaycastMask);
        Assert.Equal((1 << Default) | (1 << Victim), Physics.GetMask("Default", "Victim"));
    }

    [Fact]
    public void Line_cast_reports_the_first_collider_between_two_points_and_nothing_past_the_end()
    {
        _scene.Box("Near", new Vector3(0, 0, 3), new Vector3(2, 2, 1), layer: Enemy);
        _scene.Box("Far", new Vector3(0, 0, 8), new Vector3(2, 2, 1), layer: Enemy);

        Assert.True(Physics.LineCast(Vector3.Zero, new Vector3(0, 0, 10), 1 << Enemy, out var h));
        Assert.Equal("Near", h.Collider.Name);
        // Near's front face is at 3 - 0.5 = 2.5, which is also why the segment ending at 2.4 below
        // finds nothing.
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.False(Physics.LineCast(Vector3.Zero, new Vector3(0, 0, 2.4f), 1 << Enemy, out _));
        // A segment whose ends coincide has no direction to normalise, so the answer is a plain
        // miss.
        Assert.False(Physics.LineCast(Vector3.Zero, Vector3.Zero, Physics.AllLayers, out _));
    }

    [Fact]
    public void Degenerate_sizes_give_a_sliver_of_a_shape_instead_of_breaking_the_world()
    {
        var flat = _scene.Box("Flat", new Vector3(0, 0, 3), new Vector3(2, 0, 2));
        var nan = _scene.Sphere("Nan", new Vector3(0, 0, -3), float.NaN);
        var negative = _scene.Sphere("Negative", new Vector3(3, 0, 0), -0.5f);
        // Runs the simulation with the three odd shapes present, so that a bad extent could show
        // its effect before the rays are cast.
        _scene.Step();
        // Starts one unit above the flat box and reaches two down, crossing its plane at y = 0. A
        // box with truly no height might be missed, hence the sliver.
        Assert.True(Physics.RayCast(new Vector3(0, 1, 3), -Vector3.UnitY, 2f, Physics.AllLayers, out var h));
        Assert.Equal("Flat", h.Collider.Name);
        Assert.True(Physics.RayCast(new Vector3(0, 0, 0), Vector3.UnitX, 5f, Physics.AllLayers, out h));
        Assert.Equal("Negative", h.Collider.Name);     // a negative radius reads as its size
        // A radius of -0.5 is taken as 0.5, which puts the surface at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, h.Distance, 3);
        // Even a NaN radius must leave a shape whose bounds can be read.
        Assert.True(nan.GetComponent<SphereCollider>()!.TryGetBounds(out _, out _));
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        _scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // The wall stands in the way of a proper ray, so these misses come from the zero
        // direction, the NaN origin and the zero length, not from empty space.
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.Zero, 10f, Physics.AllLayers, out _));
        Assert.False(Physics.RayCast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10f, Physics.AllLayers, out _));
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 0f, Physics.AllLayers, out _));
    }

    [Fact]
    public void Overlap_sphere_finds_shapes_by_their_surface_filters_by_mask_and_clears_the_list()
    {
        _scene.Box("Enemy", new Vector3(1.2f, 0, 0), new Vector3(1, 1, 1), layer: Enemy);     // face at 0.7
        _scene.Sphere("EnemyZone", new Vector3(-1.5f, 0, 0), 0.8f, layer: Enemy, trigger: true); // surface at 0.7
        _scene.Box("Crate", new Vector3(0, 0, 1), new Vector3(1, 1, 1));                       // layer 0
        // Its nearest edge is at x = z = 1.15 - 0.5 = 0.65, within 0.8 on each axis but
        // sqrt(0.845) = 0.92 away in a straight line.
        _scene.Box("Corner", new Vector3(1.15f, 0, 1.15f), new Vector3(1, 1, 1), layer: Enemy);  // AABB overlaps, shape does not
        // Starts with a null entry; if the query appended without clearing, reading Name below
        // would throw.
        var results = new List<Collider> { null! };

        int n = Physics.OverlapSphere(Vector3.Zero, 0.8f, 1 << Enemy, results);

        Assert.Equal(2, n);
        // Sorted before comparing because this test makes no claim about the order of results.
        Assert.Equal(["Enemy", "EnemyZone"], results.Select(c => c.Name).Order());
        // Both surfaces are 0.7 away, so 0.6 reaches neither, and the list must lose the two
        // earlier results.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.6f, 1 << Enemy, results));
        Assert.Empty(results);
    }

    [Fact]
    public void Overlap_sphere_order_is_the_same_for_the_same_scene()
    {
        // Builds, queries and disposes a complete scene, so the two runs share no state. The
        // fixture's own scene exists as well, and the static query has to reach this inner one;
        // the count of 12 below confirms it.
        static List<string> Run()
        {
            using var scene = new PhysicsScene();
            for (int i = 0; i < 12; i++)
                scene.Box("b" + i, new Vector3(MathF.Cos(i) * 2, 0, MathF.Sin(i) * 2), new Vector3(0.5f), layer: Enemy);
            var results = new List<Collider>();
            // The boxes sit on a circle of radius 2, well within 3, so all twelve are found and
            // only their order can differ.
            Physics.OverlapSphere(Vector3.Zero, 3f, 1 << Enemy, results);
            return results.Select(c => c.Name).ToList();
        }
        var first = Run();
        Assert.Equal(12, first.Count);
        // Compared without sorting, since the order itself is under test.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Check_box_tests_the_turned_box_against_the_mask()
    {
        _scene.Box("Post", new Vector3(0.9f, 0, 0), new Vector3(0.2f, 2, 0.2f));
        // These are half extents: the box reaches x = 1 and overlaps the post, which spans 0.8 to
        // 1.0. Read as full sizes it would end at 0.5 and miss.
        var half = new Vector3(1, 0.5f, 0.2f);

        Assert.True(Physics.CheckBox(Vector3.Zero, half, Quaternion.Identity, Physics.AllLayers));
        Assert.False(Physics.CheckBox(Vector3.Zero, half, Quaternion.Identity, 1 << Enemy));
        // Turned a quarter about y the box spans z instead of x and misses the post.
        Assert.False(Physics.CheckBox(Vector3.Zero, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), Physics.AllLayers));
        // A flat box (no height) still finds what it cuts.
        Assert.True(Physics.CheckBox(Vector3.Zero, new Vector3(1f, 0, 0.2f), Quaternion.Identity, Physics.AllLayers));
    }

    [Fact]
    public void A_collider_moved_to_the_dead_body_layer_is_invisible_to_every_query_at_once()
    {
        var body = _scene.Box("Body", new Vector3(0, 0, 2), new Vector3(1, 1, 1), layer: Enemy);
        var results = new List<Collider>();
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, out _));

        // No step follows, so the layer change has to count in the very next query. AllLayers is
        // passed throughout, which means the hidden layer is left out even when the mask includes
        // it.
        body.Layer = DeadBody;

        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, out _));
        Assert.False(Physics.LineCast(Vector3.Zero, new Vector3(0, 0, 4), Physics.AllLayers, out _));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0, 2), 1f, Physics.AllLayers, results));
        Assert.False(Physics.CheckBox(new Vector3(0, 0, 2), new Vector3(1), Quaternion.Identity, Physics.AllLayers));
    }

    [Fact]
    public void Queries_follow_a_collider_moved_by_code_disabled_or_destroyed()
    {
        var box = _scene.Box("Box", new Vector3(0, 0, 2), new Vector3(1, 1, 1));
        _scene.Step();
        // The box is marked static by the helper's default, yet a move made by code must still be
        // picked up once a step has run.
        box.Transform.Position = new Vector3(0, 0, -2);
        _scene.Step();
        Assert.True(Physics.RayCast(Vector3.Zero, -Vector3.UnitZ, 10f, Physics.AllLayers, out _));
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, out _));

        // Unlike the move, switching the collider off and on is expected to show without a step in
        // between.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.RayCast(Vector3.Zero, -Vector3.UnitZ, 10f, Physics.AllLayers, out _));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Physics.RayCast(Vector3.Zero, -Vector3.UnitZ, 10f, Physics.AllLayers, out _));

        box.Destroy();
        // The step lets the destruction take effect before the world is queried again.
        _scene.Step();
        Assert.False(Physics.RayCast(Vector3.Zero, -Vector3.UnitZ, 10f, Physics.AllLayers, out _));
    }

    [Fact]
    public void Colliders_follow_center_rotation_and_scale()
    {
        var e = new Entity("Scaled");
        e.Transform.Position = new Vector3(0, 0, 5);
        e.Transform.LocalScale = new Vector3(2, 2, 2);
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var c = e.AddComponent<CapsuleCollider>();
        c.Radius = 0.25f;
        c.Height = 2f;
        c.Direction = 2;                  // along local z, world x after the turn
        c.Center = new Vector3(0, 0, 1);  // local z -> world +x, doubled by the scale

        // Capsule runs along world x from 0 to 4 (length 4 with caps) at z = 5, radius 0.5.
        Assert.True(Physics.RayCast(new Vector3(3f, 0, 0), Vector3.UnitZ, 10f, Physics.AllLayers, out var h));
        Assert.Equal(4.5f, h.Distance, 2);
        // Catches a centre that isn't scaled: the capsule would then run from -1 to 3 and this ray
        // at x = -0.2 would hit it.
        Assert.False(Physics.RayCast(new Vector3(-0.2f, 0, 0), Vector3.UnitZ, 10f, Physics.AllLayers, out _));
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
public sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Uses the straight-line distance, so small errors on several axes add up: 0.0008 on each of
    /// three axes makes about 0.0014 and fails a tolerance of 0.001.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash code, so a
    /// constant is the one simple choice that fits.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

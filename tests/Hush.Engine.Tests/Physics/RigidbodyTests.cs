/*
 * Drives the physics world through real steps and checks where bodies end up, so the expected
 * numbers come from geometry and from impulse divided by mass. Each test builds its own scene,
 * spawns boxes through one helper, steps, then reads the pose, velocity or a ray or box query.
 * Order matters: a body joins the physics world during a step, so some tests change or push it
 * before that step and others after. The explosion formula is also checked alone as a static
 * function. The quaternion comparer at the end supports the rotation check.
 */
using static Hush.Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Hush.Engine.Tests.PhysicsLayer;

public class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no bodies carry over from
    /// one case to the next.
    /// </summary>
    readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The box is made non-static with a collider first and gets its rigidbody second. Size is the
    /// full edge length, so a resting box has its centre half of it above the floor.
    /// </summary>
    Rigidbody DynamicBox(string name, Vector3 position, float size = 1f, int layer = Default)
    {
        var e = _scene.Box(name, position, new Vector3(size), layer: layer, isStatic: false);
        return e.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_dynamic_box_falls_rests_on_the_floor_and_goes_to_sleep()
    {
        _scene.Floor();
        var rb = DynamicBox("Crate", new Vector3(0, 3, 0));

        _scene.Step(300);

        // The floor's top is at 0 and half the edge is 0.5. The range allows 2 cm of sinking into
        // the contact and 1 cm above it.
        Assert.InRange(rb.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_child_collider_off_centre_rests_where_its_shape_meets_the_floor()
    {
        _scene.Floor();
        var root = new Entity("Root");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var foot = new Entity("Foot", root);
        foot.Transform.LocalPosition = new Vector3(0, -0.75f, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);

        _scene.Step(200);

        Assert.InRange(root.Transform.Position.Y, 0.98f, 1.01f);   // box bottom at root - 1
        Assert.Equal(Quaternion.Identity, root.Transform.Rotation, new QuatTolerance(1e-2f));
        // The foot is the one collider, so the centre of mass lies at the foot's centre and not at
        // the root: 1 - 0.75 = 0.25.
        Assert.InRange(rb.WorldCenterOfMass.Y, 0.23f, 0.26f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        _scene.Floor();
        var pusher = DynamicBox("Pusher", new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        _scene.Step(20);

        // 50 moves of 0.04 carry the pusher from -2 to 0 in small steps. Its right face ends at
        // 0.5, so a crate pushed clear has its centre near 1; the check for 0.9 allows some
        // overlap.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            _scene.Step();
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position.X}");
        // The ray starts left of both boxes and should meet the pusher's left face at -0.5 after
        // 4.5 units. This shows that the physics world moved the body too, and not just its
        // transform.
        Assert.True(Physics.RayCast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, 10, Physics.AllLayers, out var hit));
        Assert.Equal("Pusher", hit.Collider.Name);
    }

    [Fact]
    public void A_kinematic_body_with_its_colliders_off_is_not_in_the_physics_world()
    {
        var rb = DynamicBox("Bone", new Vector3(0, 1, 0));
        rb.IsKinematic = true;
        var collider = rb.GetComponent<BoxCollider>()!;
        var system = PhysicsSystem.Of(_scene.World);
        _scene.Step();
        // Counted after a step with the collider on, so the bone is included and the later count
        // must be exactly one lower.
        int withBone = system.JitterWorld.RigidBodies.Count;

        collider.Enabled = false;
        _scene.Step();

        Assert.Null(rb._body);
        Assert.Equal(withBone - 1, system.JitterWorld.RigidBodies.Count);
        Assert.False(Physics.CheckBox(new Vector3(0, 1, 0), new Vector3(0.4f), Quaternion.Identity, Physics.AllLayers));
    }

    [Fact]
    public void Switching_to_dynamic_and_pushing_in_the_same_frame_keeps_the_push()
    {
        var rb = DynamicBox("Bone", new Vector3(0, 10, 0));
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.GetComponent<BoxCollider>()!.Enabled = false;
        // Steps with the collider off first, so that the body starts outside the physics world
        // when the changes below arrive together.
        _scene.Step(3);

        // What a dying enemy does: bones become dynamic, colliders come on, the body is pushed.
        rb.IsKinematic = false;
        rb.GetComponent<BoxCollider>()!.Enabled = true;
        rb.Mass = 2f;
        rb.AddImpulse(new Vector3(4, 0, 0));
        _scene.Step();

        // Impulse 4 over mass 2 gives 2 along X, and with gravity off nothing is added along Y. A
        // push lost while the body joins the world would read as 0, and one applied with another
        // mass would miss 2.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity, new Vec3Tolerance(0.05f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pushes_given_before_or_after_the_body_joins_the_physics_world_all_arrive(bool fresh)
    {
        // What a dropped coin does: instantiated and pushed in the same call, before any step.
        var rb = DynamicBox("Coin", new Vector3(0, 10, 0));
        rb.UseGravity = false;
        // With fresh false the body has already joined the world when it is pushed; with fresh
        // true the pushes must be kept until the step below.
        if (!fresh) _scene.Step();
        rb.AddImpulse(new Vector3(3, 0, 0));
        // Off the centre by 0.5 along X, a push of 2 along Z adds its full 2 to the linear
        // velocity and also a turning impulse of -1 about Y. The spin check takes the absolute
        // value, so the sign does not matter.
        rb.AddImpulseAtPoint(new Vector3(0, 0, 2), rb.Transform.Position + Vector3.UnitX * 0.5f);
        rb.AddImpulse(new Vector3(float.NaN, 0, 0));  // refused, not spread over the body
        _scene.Step();

        Assert.Equal(new Vector3(3, 0, 2), rb.Velocity, new Vec3Tolerance(0.05f));
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.5f, $"the push off centre set no spin: {rb.AngularVelocity}");
    }

    [Theory]
    // force 10, radius 4: body position, lift -> expected impulse
    [InlineData(2, 0, 0, 0, 5, 0, 0)]          // half way: half the force, straight out
    [InlineData(1, 0, 0, 0, 7.5f, 0, 0)]
    [InlineData(0, 0, 3, 0, 0, 0, 2.5f)]
    [InlineData(4, 0, 0, 0, 0, 0, 0)]          // at the radius: nothing
    [InlineData(6, 0, 0, 0, 0, 0, 0)]          // beyond it: nothing
    [InlineData(2, 0, 0, 2, 3.5355f, 3.5355f, 0)] // the lift lowers the centre by 2: 45 degrees up
    [InlineData(0, 0, 0, 0, 0, 10, 0)]         // at the centre: straight up, full force
    public void Explosion_impulse_points_away_from_the_lowered_centre_and_falls_off_linearly(
        float x, float y, float z, float lift, float ex, float ey, float ez)
    {
        // The strength falls with the distance to the given centre, while the direction is taken
        // from the lowered one. For body (2, 0, 0) and lift 2, the strength is 10 * (1 - 2/4) = 5,
        // and the direction from (0, -2, 0) is 45 degrees up, so X and Y each get 5 * 0.7071 =
        // 3.5355.
        var j = Rigidbody.ExplosionImpulse(10f, Vector3.Zero, 4f, lift, new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, ey, ez), j, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void An_explosion_with_no_radius_pushes_at_full_force_and_a_real_body_takes_it_at_once()
    {
        Assert.Equal(10f, Rigidbody.ExplosionImpulse(10f, Vector3.Zero, 0f, 0f, new Vector3(50, 0, 0)).Length(), 3);

        _scene.Floor();
        var rb = DynamicBox("Crate", new Vector3(2, 0.5f, 0));
        _scene.Step(30);
        rb.AddExplosionImpulse(10f, new Vector3(0, 0.5f, 0), 4f, 1f);

        // Read without a step, so the impulse must already show. The distance 2 of radius 4 gives
        // strength 5, and lift 1 makes the direction (2, 1) / 2.236, so the velocity is about
        // (4.47, 2.24).
        var v = rb.Velocity;
        Assert.True(v.X > 3f && v.Y > 1f, $"velocity {v}");
        Assert.Equal(5f, v.Length(), 1);
    }

    [Fact]
    public void Dead_bodies_rest_on_level_geometry_but_pass_through_everything_else()
    {
        _scene.Floor();
        // Solid but not level geometry: a collider moved by code (an enemy's hit volume), and a dynamic crate.
        _scene.Box("Moved", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), isStatic: false);
        _scene.Box("MovedToo", new Vector3(3, 2, 0), new Vector3(2, 0.2f, 2), isStatic: false);
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        // Starts above both the first platform and the crate, so it has to pass through the two of
        // them to reach the floor.
        var body = DynamicBox("Body", new Vector3(0, 3, 0), size: 0.4f, layer: DeadBody);
        var control = DynamicBox("Control", new Vector3(3, 3, 0), size: 0.4f);

        _scene.Step(150);

        // Half of 0.4 is 0.2 above the floor. Stopped by the crate, it would rest at 1.2; the
        // control box stops at 2.1 + 0.2 = 2.3.
        Assert.InRange(body.Transform.Position.Y, 0.18f, 0.21f);     // through both, onto the floor
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(control.Transform.Position.Y, 2.28f, 2.31f);  // a living body stops on the platform
    }
}

public sealed class QuatTolerance(float tolerance) : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product of unit quaternions is the cosine of half the angle between them, so a tolerance of
    /// 0.01 accepts about 16 degrees.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => 1f - MathF.Abs(Quaternion.Dot(a, b)) <= tolerance;
    /// <summary>
    /// Values within a tolerance can differ in their bits yet count as equal, so one constant hash
    /// keeps equal values from getting different hashes.
    /// </summary>
    public int GetHashCode(Quaternion q) => 0;
}

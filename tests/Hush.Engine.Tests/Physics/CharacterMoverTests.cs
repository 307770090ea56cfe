/*
 * Drives a character mover with plain displacements and checks where collisions leave it. Each
 * Move call takes a displacement in metres, not a speed, and gravity is just its downward part, so
 * the expected distance is the number of calls times the step. Transform.Position is at the
 * mover's feet, which is why standing on the floor reads as y near 0, and its 0.3 m radius is what
 * keeps it off walls. Some loops call Move without stepping the scene, so the mover must resolve
 * those collisions within the call.
 */
namespace Hush.Engine.Tests.PhysicsLayer;

public class CharacterMoverTests : IDisposable
{
    readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Gravity_in_the_displacement_lands_it_on_the_floor_and_keeps_it_grounded()
    {
        _scene.Floor();
        var mover = _scene.Mover(new Vector3(0, 2, 0));
        // 30 moves of 0.3 m ask for 9 m down from a height of 2 m, so most of them push against
        // the floor.
        for (int i = 0; i < 30; i++) { mover.Move(new Vector3(0, -0.3f, 0)); _scene.Step(); }

        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
        // Walking on flat ground stays at that height.
        for (int i = 0; i < 30; i++) mover.Move(new Vector3(0.05f, -0.3f, 0));
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
        // 30 x 0.05 m: the constant downward push must not cost any forward travel.
        Assert.Equal(1.5f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        _scene.Floor();
        _scene.Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.5f));   // face at z = 1.75
        var mover = _scene.Mover(Vector3.Zero);

        // 4 m is requested along both x and z. The wall stops z at 1.75 - 0.3 = 1.45, while x
        // should keep nearly all of its 4 m.
        for (int i = 0; i < 40; i++) mover.Move(new Vector3(0.1f, -0.1f, 0.1f));

        var p = mover.Transform.Position;
        Assert.InRange(p.Z, 1.75f - 0.3f - 0.03f, 1.75f - 0.3f);   // resting against the face
        Assert.InRange(p.X, 3.5f, 4.01f);                           // kept moving sideways
        Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(50f)]
    [InlineData(10000f)]
    [InlineData(1e20f)]
    [InlineData(float.MaxValue)]
    public void No_displacement_carries_it_through_a_thin_wall(float step)
    {
        _scene.Floor();
        _scene.Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.05f));
        var mover = _scene.Mover(Vector3.Zero);

        for (int i = 0; i < 60; i++) { mover.Move(new Vector3(0, -0.1f, step)); _scene.Step(); }

        // The wall's near face is at 2 - 0.025 = 1.975. The lower bound matters too: a mover that
        // refused huge steps would stay at 0 and fail.
        Assert.InRange(mover.Transform.Position.Z, 1.6f, 1.975f - 0.3f);
        // A second check that does not rely on the range: no wall lies between the start and the
        // mover, 1 m above the floor.
        Assert.False(Physics.LineCast(new Vector3(0, 1, 0), mover.Transform.Position + Vector3.UnitY, 1, out _));
    }

    [Fact]
    public void Triggers_and_dynamic_bodies_do_not_block_it()
    {
        _scene.Floor();
        _scene.Box("Zone", new Vector3(0, 1, 2), new Vector3(4, 2, 1), trigger: true);
        var crate = _scene.Box("Crate", new Vector3(0, 0.5f, 4), new Vector3(1, 1, 1), isStatic: false);
        crate.AddComponent<Rigidbody>().Mass = 5f;
        _scene.Step(10);

        var mover = _scene.Mover(Vector3.Zero);
        for (int i = 0; i < 60; i++) { mover.Move(new Vector3(0, -0.1f, 0.1f)); _scene.Step(); }

        // 60 x 0.1 m is 6 m, so being held up by the zone or the crate would show as a shortfall.
        Assert.InRange(mover.Transform.Position.Z, 5.99f, 6.01f);
        Assert.True(crate.Transform.Position.Z > 4.5f, "the crate is pushed ahead, not a wall");
    }

    [Fact]
    public void It_climbs_a_gentle_ramp_and_is_stopped_by_a_steep_one()
    {
        _scene.Floor();
        Entity Ramp(string name, float x, float degrees)
        {
            var e = _scene.Box(name, new Vector3(x, 0, 2), new Vector3(2, 0.2f, 8));
            // The negative angle lifts the +z end, so both movers walk uphill.
            e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathX.Deg2Rad);
            return e;
        }
        Ramp("Gentle", -3, 25);
        Ramp("Steep", 3, 65);
        var a = _scene.Mover(new Vector3(-3, 0, -1));
        var b = _scene.Mover(new Vector3(3, 0, -1));

        for (int i = 0; i < 120; i++)
        {
            a.Move(new Vector3(0, -0.1f, 0.05f));
            b.Move(new Vector3(0, -0.1f, 0.05f));
        }

        Assert.True(a.Transform.Position.Y > 0.8f, $"climbed to {a.Transform.Position.Y}");
        Assert.True(b.Transform.Position.Y < 0.3f, $"climbed to {b.Transform.Position.Y}");
        // The steep ramp's surface leaves the floor at about z = 1.89, so the mover is held at its
        // foot, although 6 m forward was requested.
        Assert.True(b.Transform.Position.Z < 2f);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_leaves_queries()
    {
        _scene.Floor();
        var mover = _scene.Mover(Vector3.Zero);
        // Shows that the ray does hit the enabled mover, so the miss below can only come from
        // disabling it.
        Assert.True(Physics.RayCast(new Vector3(0, 1, -3), Vector3.UnitZ, 10f, 1 << PhysicsScene.PlayerLayer, out _));

        mover.Enabled = false;
        mover.Move(new Vector3(1, 0, 0));

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.False(Physics.RayCast(new Vector3(0, 1, -3), Vector3.UnitZ, 10f, 1 << PhysicsScene.PlayerLayer, out _));
    }
}

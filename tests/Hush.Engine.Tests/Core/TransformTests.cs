/*
 * Checks the transform's geometry and hierarchy: angles to directions, local to world and back,
 * reparenting, LookAt, lookup by path, and the version counter. The expected points follow from an
 * unrotated forward of +z and up of +y. Vectors are compared through Near, because rotations leave
 * small float errors.
 */
namespace Hush.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    /// <summary>
    /// Entities here are created without being handed a world, so the host and its world have to
    /// exist before a test makes one.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_90_turns_forward_to_plus_x_and_pitch_down_is_positive()
    {
        var t = new Entity("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        // A pitch of +90 therefore looks straight down, not up.
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(89, 0, 0)]
    [InlineData(0, 359, 181)]
    public void Euler_angles_round_trip_as_rotations(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        var back = MathX.FromEuler(MathX.ToEuler(q));
        // Compares the rotations and not the three numbers, since different angles can describe
        // one rotation, as 359 and -1 degrees do.
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Local_and_world_round_trip_under_rotated_scaled_parents()
    {
        var parent = new Entity("p").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new Entity("c", parent.Entity).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(5, 1, -2), child.Position);        // 1 forward, scaled by 2, turned to +x
        child.Position = new Vector3(3, 5, -2);
        // The target lies 4 above the parent; halved by the scale of 2 it becomes local y = 2, and
        // the yaw leaves y alone.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_when_asked()
    {
        var parent = new Entity("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var t = new Entity("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 45, 0);
        t.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 2, 3), t.Position);
        // World yaw stays at 45 although the parent is turned by 180, so the local rotation has to
        // absorb the difference.
        Assert.Equal(45f, t.EulerAngles.Y, 2);
        // An entity that gains a parent must also leave the scene's list of roots.
        Assert.DoesNotContain(t.Entity, _host.World.Scene.Roots);

        var u = new Entity("u").Transform;
        u.LocalPosition = new Vector3(1, 0, 0);
        u.SetParent(parent, keepWorld: false);
        // Local x = 1 turned by 180 is -1, and 10 - 1 = 9.
        Near(new Vector3(9, 0, 0), u.Position);  // local kept, so the parent's turn mirrors it
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upright()
    {
        var t = new Entity("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        // The target is exactly opposite the unrotated forward, a half turn that could also be
        // made by tipping over; the check on Up rules that out.
        t.LookAt(new Vector3(1, 0, -4));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The offset is (3, 3, 0), as far up as along x, so forward must rise 45 degrees above +x.
        t.LookAt(new Vector3(4, 3, 1));
        Assert.Equal(45f, MathX.Angle(t.Forward, Vector3.UnitX), 2);
    }

    [Fact]
    public void Find_walks_a_path_of_child_names_and_refuses_a_cycle()
    {
        var root = new Entity("root");
        var cone = new Entity("Cone", root);
        var ind = new Entity("Indicator", cone);
        Assert.Same(ind.Transform, root.Transform.Find("Cone/Indicator"));
        Assert.Null(root.Transform.Find("Cone/Nope"));
        // Indicator is a grandchild of root, so the check has to look further up than the direct
        // parent.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(ind.Transform));
    }

    [Fact]
    public void Version_moves_on_children_when_a_parent_moves()
    {
        var parent = new Entity("p").Transform;
        var child = new Entity("c", parent.Entity).Transform;
        // Reading the position first brings the child up to date, so a later change of version can
        // only come from the parent's move.
        _ = child.Position;
        uint before = child.Version;
        parent.Position = new Vector3(0, 1, 0);
        // Compared before the child's position is read again: the version must not wait for such a
        // read.
        Assert.NotEqual(before, child.Version);
        Near(new Vector3(0, 1, 0), child.Position);
    }
}

/*
 * Checks the camera's projection and the virtual cameras that drive it. The projection tests turn
 * world points into pixels and back for several window shapes. The others use Rig to build a
 * target, a main camera and a following virtual camera, then change the rig and step the host,
 * because the main camera is moved during a step and not when a property is set.
 */
namespace Hush.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The target starts at the origin, so until a test moves it the expected camera position is
    /// the offset itself. With lookAt false nothing is given to the camera to turn towards, which
    /// leaves position as the only thing under test.
    /// </summary>
    static (Camera cam, VirtualCamera vcam, FollowOffset offset, Transform target) Rig(HeadlessHost host, Vector3 offset, bool lookAt = true)
    {
        var target = new Entity(host.World, "Player").Transform;
        var cam = new Entity(host.World, "Main Camera").AddComponent<Camera>();
        var rig = new Entity(host.World, "Game Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = target;
        if (lookAt) vcam.LookAt = target;
        var fo = rig.AddComponent<FollowOffset>();
        fo.Offset = offset;
        return (cam, vcam, fo, target);
    }

    /// <summary>
    /// Below the reference aspect of 1 the vertical angle grows to keep the horizontal one. For
    /// 9:16 that is 2 * atan(tan 30 / 0.5625) = 91.49 degrees; for 0.2 the same sum gives about
    /// 142, which the limit cuts to 110.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 60f)]  // landscape: the authored vertical angle
    [InlineData(1f, 60f)]
    [InlineData(9f / 16f, 91.49f)]  // portrait: the horizontal angle of the square window is kept
    [InlineData(0.2f, 110f)]  // very tall: clamped
    public void Field_of_view_widens_only_for_windows_narrower_than_the_reference(float aspect, float expected)
    {
        Assert.Equal(expected, Camera.FieldOfViewFor(60f, 1f, aspect, 110f), 1);
    }

    [Fact]
    public void The_play_area_stays_in_frame_when_the_window_turns_to_portrait()
    {
        using var host = new HeadlessHost();
        var cam = new Entity(host.World, "Main Camera").AddComponent<Camera>();
        var rendering = host.World.GetSystem<RenderingSystem>();
        // a point at the horizontal edge of a square window's view, 10 units ahead
        var edge = new Vector3(MathF.Tan(30f * MathX.Deg2Rad) * 10f * 0.98f, 0, 10);
        // The point lies at 98% of the half width of a square window. At 720 wide, square or
        // portrait, that is pixel 360 + 0.98 * 360, about 713; at 1280 by 720 it is 640 + 353,
        // about 993.
        foreach (var (w, h) in new[] { (1280, 720), (720, 720), (720, 1280) })
        {
            rendering.SetViewport(w, h);
            var s = cam.WorldToScreenPoint(edge);
            Assert.InRange(s.X, w / 2f, w);
        }
        // the plain vertical angle would have pushed it off a portrait screen
        float tanHalf = MathF.Tan(30f * MathX.Deg2Rad);
        // Proves that the point is a real test: 0.98 / 0.5625 is about 1.74 half widths, well
        // outside the frame if the angle were not widened.
        Assert.True(edge.X / (edge.Z * tanHalf * (720f / 1280f)) > 1f);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_with_plus_x_on_the_right()
    {
        using var host = new HeadlessHost();
        var cam = new Entity(host.World, "Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, -20)).Z < 0);  // behind the camera

        cam.ScreenPointToRay(new Vector2(right.X, right.Y), out var origin, out var dir);
        // Projects the world point onto the ray, which needs dir to have unit length. If the pixel
        // was converted back correctly, the nearest point on the ray is the world point itself.
        var closest = origin + dir * Vector3.Dot(new Vector3(2, 0, 0) - origin, dir);
        Assert.True(Vector3.Distance(closest, new Vector3(2, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void The_virtual_camera_places_the_main_camera_at_the_offset_looking_at_the_target()
    {
        using var host = new HeadlessHost();
        var (cam, _, offset, target) = Rig(host, new Vector3(0, 10, -6));
        target.Position = new Vector3(3, 0, 4);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(3, 10, -2), cam.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(cam.Transform.Forward, target.Position - cam.Transform.Position) < 0.01f);

        // a new offset applies from the next camera update, however it is written (here: a tween)
        offset.Offset = new Vector3(0, 10, -6) * 0.7f;
        // No step has run since the offset was written, so the camera must still be in its old
        // place.
        Assert.True(Vector3.Distance(new Vector3(3, 10, -2), cam.Transform.Position) < 1e-4f);
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(target.Position + new Vector3(0, 7, -4.2f), cam.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Damping_lags_behind_a_moving_target_but_a_new_target_is_jumped_to()
    {
        using var host = new HeadlessHost();
        var (cam, vcam, _, target) = Rig(host, new Vector3(0, 10, -6), lookAt: false);
        vcam.Damping = 0.2f;
        host.Step();
        target.Position = new Vector3(5, 0, 0);
        host.Step();
        float x = cam.Transform.Position.X;
        // One damped step must move the camera, yet not all the way to 5.
        Assert.InRange(x, 0.1f, 4.9f);
        host.StepSeconds(2f);
        Assert.Equal(5f, cam.Transform.Position.X, 2);

        var other = new Entity(host.World, "Next Player").Transform;
        other.Position = new Vector3(-20, 0, 0);
        vcam.Follow = other;
        host.Step();
        // A single step covers the 25 units from x 5 to -20, so damping must not carry over when
        // Follow changes to another target.
        Assert.Equal(-20f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void The_highest_priority_enabled_virtual_camera_drives_the_main_camera()
    {
        using var host = new HeadlessHost();
        var (cam, low, _, _) = Rig(host, new Vector3(0, 10, -6));
        // This camera has neither Follow nor FollowOffset, so its own transform decides the
        // position. Its priority of 20 has to beat the one that Rig leaves at the default.
        var high = new Entity(host.World, "Kill Camera").AddComponent<VirtualCamera>();
        high.Priority = 20;
        high.Transform.Position = new Vector3(1, 2, 3);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        high.Enabled = false;
        host.Step();
        Assert.Equal(new Vector3(0, 10, -6), cam.Transform.Position);
        Assert.Same(low, host.World.GetSystem<RenderingSystem>().ActiveVirtualCamera);
    }
}

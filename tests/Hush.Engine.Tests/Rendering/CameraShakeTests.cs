/*
 * Checks that haptic hits shake the picture without moving the camera. A test plays a hit through
 * Haptics, steps the host so that HapticsSystem works out an offset, and compares
 * CameraShake.EyePosition with the camera's own position, which serves as the resting point.
 */
namespace Hush.Engine.Tests.Rendering;

public class CameraShakeTests
{
    static Camera TiltedCamera(HeadlessHost host)
    {
        var cam = new Entity(host.World, "Main Camera").AddComponent<Camera>();
        // The tilt keeps the view axes off the world axes, so an offset along world X or Y would
        // show up as movement along Forward.
        cam.Transform.SetPositionAndRotation(new Vector3(2, 10, -6), MathX.FromEuler(55, 30, 0));
        return cam;
    }

    [Fact]
    public void A_hit_moves_the_eye_across_the_view_and_it_settles_back_on_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = TiltedCamera(host);
        var at = cam.Transform.Position;
        Assert.Equal(at, CameraShake.EyePosition(cam));

        Haptics.Medium();
        host.Step(3);
        var eye = CameraShake.EyePosition(cam);
        var moved = eye - at;
        Assert.True(moved.Length() > 0.01f, "the picture shakes");
        // across the view only: the camera does not dolly in and out
        Assert.Equal(0f, Vector3.Dot(moved, cam.Transform.Forward), 4);
        Assert.Equal(at, cam.Transform.Position);  // the camera itself stays put

        // One second has to be enough for the shake to end, and the comparison that follows allows
        // no leftover offset.
        host.StepSeconds(1f);
        Assert.Equal(at, CameraShake.EyePosition(cam));
    }

    [Fact]
    public void With_vibration_switched_off_blasts_do_not_shake_and_switching_off_stops_a_shake_at_once()
    {
        using var host = new HeadlessHost();
        var cam = TiltedCamera(host);
        var at = cam.Transform.Position;
        Haptics.Heavy();
        host.Step(2);
        Assert.NotEqual(at, CameraShake.EyePosition(cam));
        Haptics.Enabled = false;
        // No step runs between switching off and this check, so EyePosition itself must respond to
        // the setting at once.
        Assert.Equal(at, CameraShake.EyePosition(cam));
        Haptics.Heavy();
        host.Step(2);
        Assert.Equal(at, CameraShake.EyePosition(cam));
    }

    [Theory]
    [InlineData(HapticKind.Light)]
    [InlineData(HapticKind.Medium)]
    public void A_shake_is_drawn_at_its_peak_in_the_frame_it_starts_even_at_ten_frames_a_second(HapticKind kind)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var cam = TiltedCamera(host);
        Haptics.Play(kind);
        host.Step();
        var system = host.World.GetSystem<HapticsSystem>();
        // One step is a whole 0.1 s here. A shake aged by that time before it is first shown would
        // have lost much of its strength; Light must still exceed 0.5 * 0.03 = 0.015.
        Assert.True(system.ShakeOffset.Length() > 0.5f * PeakOf(kind), $"{kind} shook {system.ShakeOffset.Length()}");
        Assert.NotEqual(cam.Transform.Position, CameraShake.EyePosition(cam));
    }

    static float PeakOf(HapticKind kind) => kind == HapticKind.Light ? 0.03f : 0.07f;
}

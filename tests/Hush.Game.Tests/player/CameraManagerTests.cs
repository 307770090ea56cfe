/*
 * Drives the camera zoom on a headless host and checks both the offset the zoom writes and the
 * place the camera ends up. Scene builds a camera, a rig and a manager by hand; the tests then
 * toggle ZoomActive and step time, because the offset glides over frames. xUnit makes a new
 * instance of the class for each test, so each gets its own host, disposed when the test is over.
 */
namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public class CameraManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A main camera and the game camera rig of the main scene, with the manager beside them.</summary>
    (CameraManager manager, FollowOffset offset, Camera camera) Scene(Vector3 authoredOffset)
    {
        var camera = new Entity(_host.World, "Main Camera").AddComponent<Camera>();
        CameraManager manager;
        FollowOffset offset;
        using (_host.World.BeginConstruction())
        {
            var rig = new Entity(_host.World, "Game Camera");
            var vcam = rig.AddComponent<VirtualCamera>();
            // With no damping the camera can be compared with target plus offset to within 0.001
            // once the zoom has finished.
            vcam.Damping = 0f;
            offset = rig.AddComponent<FollowOffset>();
            offset.Offset = authoredOffset;
            manager = new Entity(_host.World, "CameraManager").AddComponent<CameraManager>();
            manager._virtualCamera = vcam;
        }
        return (manager, offset, camera);
    }

    [Fact]
    public void The_zoom_pulls_the_authored_offset_in_by_thirty_percent_and_back()
    {
        var (manager, offset, camera) = Scene(new Vector3(0, 10, -6));
        var player = new Entity(_host.World, "Player").Transform;
        player.Position = new Vector3(2, 0, 3);
        manager.SetTarget(player);
        Assert.Same(manager, CameraManager.Instance);

        manager.ZoomActive(true);
        _host.StepSeconds(0.1f);
        Assert.InRange(offset.Offset.Y, 7.01f, 9.99f);  // on its way
        _host.StepSeconds(0.15f);
        // After 0.25 seconds in all, both parts of the offset are 0.7 of the authored ones: 10
        // becomes 7 and -6 becomes -4.2.
        Assert.True(Vector3.Distance(new Vector3(0, 7, -4.2f), offset.Offset) < 1e-4f, $"{offset.Offset}");
        Assert.True(Vector3.Distance(player.Position + new Vector3(0, 7, -4.2f), camera.Transform.Position) < 1e-3f);

        manager.ZoomActive(false);
        _host.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(new Vector3(0, 10, -6), offset.Offset) < 1e-4f);
    }

    [Fact]
    public void Zooming_in_and_at_once_out_ends_at_the_normal_offset_and_out_alone_changes_nothing()
    {
        var (manager, offset, _) = Scene(new Vector3(0, 10, -6));
        manager.ZoomActive(false);
        _host.Step();
        Assert.Equal(new Vector3(0, 10, -6), offset.Offset);

        // Repeating the pair lets an error add up: if a round took a half-zoomed offset as the
        // normal one, the end value would drift from (0, 10, -6).
        for (int i = 0; i < 3; i++)
        {
            manager.ZoomActive(true);
            manager.ZoomActive(false);
            _host.StepSeconds(0.3f);
        }
        Assert.True(Vector3.Distance(new Vector3(0, 10, -6), offset.Offset) < 1e-4f, $"{offset.Offset}");
    }
}

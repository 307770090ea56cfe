namespace Hush.Desktop;

/// <summary>
/// The one place where the desktop backends are registered. Order matters: Init, BeforeTick and
/// Draw run top to bottom, Shutdown bottom to top. Keep the scene renderer first (it clears the
/// screen and draws the 3D world), the UI after it (drawn over the scene), then audio and overlays.
/// The smoke test is not listed here: the host adds it after all of these so it captures the
/// finished picture.
/// </summary>
internal static class HostBackends
{
    public static List<IHostBackend> Create(DesktopOptions options)
    {
        // The 3D scene (with world-space canvases); the frame counter shows while the scene has no camera.
        var uiAssets = new UI.UIAssets();
        var scene = new Rendering.SceneRendererBackend(new FrameCounterBackend(), uiAssets);
        var backends = new List<IHostBackend> { scene, new UI.UIRendererBackend(uiAssets), new AudioHostBackend() };
        if (options.Dev) backends.Add(new Rendering.FrameOverlayBackend(scene));
        return backends;
    }
}

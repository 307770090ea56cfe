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
    public static List<IHostBackend> Create(DesktopOptions options, string dataFolder)
    {
        // The 3D scene (with world-space canvases); the frame counter shows while the scene has no camera.
        var uiAssets = new UI.UIAssets();
        var scene = new Rendering.SceneRendererBackend(new FrameCounterBackend(), uiAssets);
        var backends = new List<IHostBackend> { scene, new UI.UIRendererBackend(uiAssets), new AudioHostBackend() };
        if (options.Dev) backends.Add(new Rendering.FrameOverlayBackend(scene));
        // Keys, gamepad and DPI into the world's input; it drains the key-press queue, so it comes
        // before the window keys below. Its Draw does nothing.
        backends.Add(new DeviceInputBackend());
        // after the devices, so the bot's finger replaces the mouse for the tick
        if (options.Autoplay) backends.Add(new AutoplayBackend(options.AutoplayLevel));
        if (options.UITestFolder != null)
        {
            string folder = options.UITestFolder.Length > 0 ? Path.GetFullPath(options.UITestFolder) : Path.Combine(dataFolder, "screenshots");
            backends.Add(new UI.UITestBackend(uiAssets, folder));
        }
        if (options.LevelShotsFolder != null) backends.Add(new LevelShots(Path.GetFullPath(options.LevelShotsFolder)));
        if (options.SharedDataFolder) backends.Add(new SharedFolderNotice());
        // Last, so its F12 screenshot holds everything drawn.
        // Test runs and replays (at the recorded size) leave the player's remembered window alone.
        backends.Add(new WindowControlBackend(dataFolder,
            remember: !options.SmokeTest && options.UITestFolder == null && options.LevelShotsFolder == null && options.ReplayFile == null
                    && !options.SharedDataFolder));
        return backends;
    }
}

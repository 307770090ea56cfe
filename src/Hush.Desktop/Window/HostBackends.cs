namespace Hush.Desktop;

/// <summary>
/// The one place where the desktop backends are registered. Order matters: Init, BeforeTick and
/// Draw run top to bottom, Shutdown bottom to top. Keep the scene renderer first (it clears the
/// screen and draws the 3D world), the UI after it (drawn over the scene), then audio, overlays
/// and the run mode's own backend; the smoke test last of all, so it captures the finished picture.
/// </summary>
internal static class HostBackends
{
    /// <summary>The backends in their order, and the run mode's check whose outcome ends the run (null when playing).</summary>
    public sealed record Set(List<IHostBackend> Backends, IRunCheck? Check);

    public static Set Create(DesktopOptions options, string dataFolder)
    {
        // The 3D scene (with world-space canvases); the frame counter shows while the scene has no camera.
        var uiAssets = new UI.UIAssets();
        var scene = new Rendering.SceneRendererBackend(new FrameCounterBackend(), uiAssets);
        var backends = new List<IHostBackend> { scene, new UI.UIRendererBackend(uiAssets), new AudioHostBackend() };
        if (options.Dev) backends.Add(new Rendering.FrameOverlayBackend(scene));
        // Keys, gamepad and DPI into the world's input; it drains the key-press queue, so it comes
        // before the window keys below. Its Draw does nothing.
        backends.Add(new DeviceInputBackend());
        IRunCheck? check = null;
        switch (options.Mode)
        {
            // after the devices, so the bot's finger replaces the mouse for the tick
            case AutoplayMode bot:
                backends.Add(new AutoplayBackend(bot.Level));
                if (bot.BurstFolder != null) backends.Add(new BurstShots(Path.GetFullPath(bot.BurstFolder)));
                break;
            case UITestMode ui:
                string folder = ui.Folder.Length > 0 ? Path.GetFullPath(ui.Folder) : Path.Combine(dataFolder, "screenshots");
                check = Add(backends, new UI.UITestBackend(uiAssets, folder));
                break;
            case LevelShotsMode shots:
                check = Add(backends, new LevelShots(Path.GetFullPath(shots.Folder)));
                break;
        }
        if (options.SharedDataFolder) backends.Add(new SharedFolderNotice());
        // Last but the smoke test and the window test, so its F12 screenshot holds everything drawn.
        // Test runs and replays (at the recorded size) leave the player's remembered window alone, and
        // so does a second instance on a folder another one holds.
        backends.Add(new WindowControlBackend(dataFolder, remember: options.Mode.RemembersWindow && !options.SharedDataFolder));
        if (options.Mode is SmokeTestMode) check = Add(backends, new SmokeTest(dataFolder));
        if (options.Mode is WindowTestMode) check = Add(backends, new WindowTest(dataFolder));
        return new(backends, check);
    }

    static T Add<T>(List<IHostBackend> backends, T backend) where T : IHostBackend
    {
        backends.Add(backend);
        return backend;
    }
}

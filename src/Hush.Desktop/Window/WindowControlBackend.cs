using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// The desktop's window keys and memory: F11 and Alt+Enter switch between the window and
/// borderless full screen, F12 saves a screenshot of the finished frame into
/// &lt;data&gt;/screenshots (keeping the newest ScreenshotLimit.Keep of them), and the window's last windowed size and position and its full-screen
/// state are written to window.json when the program ends (and at each switch), for the next
/// start. Registered last among the backends, so the screenshot holds everything drawn.
/// </summary>
internal sealed class WindowControlBackend(string dataFolder, bool remember) : IHostBackend
{
    Action<string> _log = _ => { };
    WindowState _windowed = new(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, 0, 0, false);
    bool _shotRequested;

    public string StatePath => Path.Combine(dataFolder, WindowStateFile.FileName);
    public string ScreenshotFolder => Path.Combine(dataFolder, "screenshots");

    static bool IsFullscreenNow => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    public void Init(World world)
    {
        _log = world.Logger.Write;
        RememberWindowed();
    }

    public void BeforeTick(World world)
    {
        bool alt = KeyPresses.IsDown(KeyboardKey.LeftAlt) || KeyPresses.IsDown(KeyboardKey.RightAlt);
        if (KeyPresses.WasPressed(KeyboardKey.F11)
            || (alt && (KeyPresses.WasPressed(KeyboardKey.Enter) || KeyPresses.WasPressed(KeyboardKey.KpEnter))))
            ToggleFullscreen();
        if (KeyPresses.WasPressed(KeyboardKey.F12)) _shotRequested = true;
        RememberWindowed();
    }

    void ToggleFullscreen()
    {
        bool wasFull = IsFullscreenNow;
        RememberWindowed();
        ToggleBorderlessWindowed();
        _log(wasFull ? "desktop: windowed" : "desktop: full screen");
        Save(!wasFull);
    }

    // Only a plain window tells the size to come back to; full screen, minimised and maximised do not.
    void RememberWindowed()
    {
        if (IsFullscreenNow || IsWindowMinimized() || IsWindowMaximized()) return;
        var pos = GetWindowPosition();
        _windowed = new WindowState(GetScreenWidth(), GetScreenHeight(), (int)pos.X, (int)pos.Y, false);
    }

    void Save(bool fullscreen)
    {
        if (!remember) return;
        string? problem = WindowStateFile.Save(StatePath, _windowed with { Fullscreen = fullscreen });
        if (problem != null) _log(problem);
    }

    public void Draw(World world)
    {
        if (!_shotRequested) return;
        _shotRequested = false;
        string file = Path.Combine(ScreenshotFolder, $"hush-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        string? problem = Screenshots.SaveFrame(file, stayInside: dataFolder);
        _log(problem ?? $"screenshot: {file}");
        if (ScreenshotLimit.Prune(ScreenshotFolder) is string pruning) _log(pruning);
    }

    public void Shutdown() => Save(IsFullscreenNow);
}

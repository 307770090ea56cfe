using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// --window-test: runs the game while WindowTestScript resizes, minimises, hides and refocuses the
/// window, then quits. It passes when the window came back and the game kept running: it ticked
/// after the last change and its screen size is the window's again.
/// </summary>
internal sealed class WindowTest(string dataFolder) : IHostBackend, IRunCheck
{
    bool _shot;
    WindowTestScript? _script;
    World? _world;
    long _framesAtEnd = -1;

    public void Init(World world)
    {
        _world = world;
        SetWindowMinSize(1, 1);  // the player's minimum would stop the resizes at 320x240
        _script = new WindowTestScript(new RaylibWindowControl(), (GetScreenWidth(), GetScreenHeight()));
    }

    public void BeforeTick(World world) => Advance(world);

    /// <summary>The host calls this while the window is minimised and the world is not ticked.</summary>
    public void WhileMinimised(World world) => Advance(world);

    void Advance(World world)
    {
        if (_script == null || _script.Finished) return;
        _script.Step();
        if (!_script.Finished) return;
        _framesAtEnd = world.Clock.FrameCount;
        world.AppState.QuitRequested = true;
    }

    /// <summary>The last frame, drawn after every change, saved to look at.</summary>
    public string ScreenshotPath { get; } = Path.Combine(dataFolder, "screenshots", "window-test.png");

    public void Draw(World world)
    {
        if (_shot || _script is not { Finished: true }) return;
        _shot = true;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(ScreenshotPath)!);
        ExportImage(image, ScreenshotPath);
        UnloadImage(image);
    }

    public void Shutdown() { }

    public RunOutcome Outcome()
    {
        if (_script == null || _world == null) return RunOutcome.Line("window test failed: it never started", 1);
        if (!_script.Finished) return RunOutcome.Line($"window test failed: the program stopped after {_script.Frames} frames of the sequence", 1);
        if (_script.Failure != null) return RunOutcome.Line($"window test failed: {_script.Failure}; {_script.Report()}", 1);
        var screen = _world.Input.ScreenSize;
        var window = (GetScreenWidth(), GetScreenHeight());
        if (screen != new Vector2(window.Item1, window.Item2))
            return RunOutcome.Line($"window test failed: the game's screen size {screen.X}x{screen.Y} is not the window's {window.Item1}x{window.Item2}", 1);
        return RunOutcome.Line($"window test passed: {_script.Report()}; the game ticked to frame {_framesAtEnd}; screenshot {ScreenshotPath}", 0);
    }
}

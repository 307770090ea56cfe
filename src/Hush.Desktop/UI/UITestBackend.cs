using static Raylib_cs.Raylib;

namespace Hush.Desktop.UI;

/// <summary>
/// --ui-test: after the scene has settled, shows each screen of the UI in turn (the level menu,
/// the pause menu, its settings in both palettes, the level-complete and level-failed windows), saves a
/// screenshot of each as ui-WxH-NAME.png and checks it with UILayoutCheck and for a blank
/// picture. The windows are only switched on for their look; no level is completed or failed.
/// </summary>
internal sealed class UITestBackend(UIAssets assets, string folder) : IHostBackend, IRunCheck
{
    const double SettleSeconds = 1.0;
    const int FramesPerScreen = 10;

    internal static readonly string[] Screens = ["menu", "pause", "settings", "palette", "complete", "fail"];

    readonly List<string> _problems = new();
    readonly List<string> _saved = new();
    double _start;
    int _screen = -1, _frames;

    public bool Finished { get; private set; }

    public void Init(World world) => _start = GetTime();

    public void BeforeTick(World world)
    {
        if (Finished || GetTime() - _start < SettleSeconds) return;
        if (_screen >= 0 && _frames < FramesPerScreen) { _frames++; return; }
        if (_screen + 1 >= Screens.Length) return;
        _screen++;
        _frames = 0;
        Show(Screens[_screen]);
    }

    /// <summary>Switches the scene to one of the Screens (in their order: each builds on the one before).</summary>
    internal static void Show(string screen)
    {
        var pause = PauseMenu.Instance!;
        var windows = Interface.Instance!.Windows;
        switch (screen)
        {
            case "pause": pause.Pause(); break;
            case "settings": pause.OpenSettings(); break;
            case "palette": pause.SwitchPalette(); break;  // the other palette's swatches
            case "complete":
                pause.SwitchPalette();  // and back, so the player's choice stays as it was
                pause.Resume();
                windows.Complete.Entity.SetActive(true);
                break;
            case "fail":
                windows.Complete.Entity.SetActive(false);
                windows.Fail.Entity.SetActive(true);
                break;
        }
    }

    public unsafe void Draw(World world)
    {
        if (Finished || _screen < 0 || _frames != FramesPerScreen) return;
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        string name = $"ui-{screen.X:0}x{screen.Y:0}-{Screens[_screen]}";
        var ui = world.GetSystem<UISystem>();
        foreach (var p in UILayoutCheck.Problems(ui, screen, Measure)) _problems.Add($"{name}: {p}");
        string file = Path.Combine(folder, name + ".png");
        string? problem = Screenshots.SaveFrame(file, refuseBlank: true);
        if (problem != null) _problems.Add(problem);
        else _saved.Add(file);
        _frames++;
        if (_screen == Screens.Length - 1)
        {
            Finished = true;
            world.AppState.QuitRequested = true;
        }
    }

    unsafe float Measure(string line, float size)
    {
        var font = assets.Fonts.Get(size);
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
        System.Text.Encoding.UTF8.GetBytes(line, bytes);
        fixed (byte* p = bytes) return MeasureTextEx(font, (sbyte*)p, size, size * 0.02f).X;
    }

    public void Shutdown() { }

    /// <summary>The lines to print and the exit code.</summary>
    public RunOutcome Outcome()
    {
        if (!Finished) return RunOutcome.Line("ui test failed: the program stopped before every screen was shown", 1);
        if (_problems.Count > 0)
        {
            var lines = new List<string>(_problems) { $"ui test failed: {_problems.Count} problem(s)" };
            return new(lines, 1);
        }
        return RunOutcome.Line($"ui test passed: {_saved.Count} screens, screenshots {string.Join(", ", _saved)}", 0);
    }
}

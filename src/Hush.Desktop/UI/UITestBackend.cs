using static Raylib_cs.Raylib;

namespace Hush.Desktop.UI;

/// <summary>
/// --ui-test: after the scene has settled, shows each screen of the UI in turn (the level menu, the
/// level map, its shop and statistics pages, the map with the USER LEVELS and EDITOR entries and
/// the user levels page (a fixture list), the pause menu, its settings in both palettes, the
/// level-complete window with one, two and three stars and the level-failed window), saves a
/// screenshot of each as ui-WxH-NAME.png and checks it with UILayoutCheck and for a blank
/// picture. The windows are only switched on for their look; no level is completed or failed.
/// </summary>
internal sealed class UITestBackend(UIAssets assets, string folder) : IHostBackend, IRunCheck
{
    const double SettleSeconds = 1.0;
    const int FramesPerScreen = 10;

    internal static readonly string[] Screens =
        ["menu", "map", "shop", "stats", "map-entries", "user-levels", "pause", "settings", "palette", "complete-1", "complete-2", "complete-3", "fail", "hint"];

    // the complete window lights its stars one after another; give them time
    static int FramesFor(string screen) => screen.StartsWith("complete", StringComparison.Ordinal) ? 100 : FramesPerScreen;

    readonly List<string> _problems = new();
    readonly List<string> _saved = new();
    double _start;
    int _screen = -1, _frames;

    public bool Finished { get; private set; }

    public void Init(World world) => _start = GetTime();

    public void BeforeTick(World world)
    {
        if (Finished || GetTime() - _start < SettleSeconds) return;
        if (_screen >= 0 && _frames < FramesFor(Screens[_screen])) { _frames++; return; }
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
        var meta = MetaScreens.Instance!;
        switch (screen)
        {
            case "map": meta.Open(meta.Map); break;
            case "shop":
                meta.Open(meta.Shop);
                meta.Shop.Show(ShopItem.Kinds.Hat, 1);  // an item tried on in the preview
                break;
            case "stats": meta.Open(meta.Stats); break;
            case "map-entries":
                // the map as play shows it, with the user levels and the editor (two rows of entries)
                meta.Map.AddEntry("USER LEVELS", MetaUI.Blue, () => meta.Open(meta.UserLevels));
                meta.Map.AddEntry("EDITOR", MetaUI.Blue, () => { });
                meta.Open(meta.Map);
                break;
            case "user-levels":
                // the page reads its list as it opens; the fixture is not left behind for anything else
                var kept = UserLevelRun.Levels;
                UserLevelRun.Levels = new UITestUserLevels();
                try { meta.Open(meta.UserLevels); }
                finally { UserLevelRun.Levels = kept; }
                break;
            case "pause":
                meta.Close();
                pause.Pause();
                break;
            case "settings": pause.OpenSettings(); break;
            case "palette": pause.SwitchPalette(); break;  // the other palette's swatches
            case "complete-1":
                pause.SwitchPalette();  // and back, so the player's choice stays as it was
                pause.Resume();
                ShowComplete(windows.Complete, StarSet.Finished);
                break;
            case "complete-2": ShowComplete(windows.Complete, StarSet.Finished | StarSet.Unnoticed); break;
            case "complete-3": ShowComplete(windows.Complete, StarSet.All); break;
            case "fail":
                windows.Complete.Entity.SetActive(false);
                windows.Fail.Entity.SetActive(true);
                break;
            case "hint":
                windows.Fail.Entity.SetActive(false);
                var player = Player.Instance;
                World.Current.Scene.FindFirst<HintGuide>()?.Preview(HintTexts.Widest, player != null ? player.Transform.Position : Vector3.Zero);
                break;
        }
    }

    /// <summary>The complete window as a win with these stars would open it (nothing is recorded).</summary>
    static void ShowComplete(CompleteWindow window, int stars)
    {
        window.Entity.SetActive(false);
        MetaGame.Instance!.ShowResult(stars);
        window.Entity.SetActive(true);
    }

    public unsafe void Draw(World world)
    {
        if (Finished || _screen < 0 || _frames != FramesFor(Screens[_screen])) return;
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

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// The window and the main loop.
///
/// Backends (renderer, UI drawing, audio, overlays, the run mode's check) are IHostBackend objects
/// registered in one place: HostBackends.Create in HostBackends.cs. Add a backend there; this file
/// does not change. A check mode's backend is also its IRunCheck, whose outcome ends the run.
///
/// One frame: quit checks (window closed, SIGINT/SIGTERM, App.Quit) → minimise and focus changes
/// become the world's pause and focus events → screen size and pointer (bottom-left origin) into
/// world.Input → each backend's BeforeTick → World.Tick(delta). The world's drawing step calls
/// DrawFrame: BeginDrawing, each backend's Draw, EndDrawing (swap, frame cap, input poll).
/// While minimised the world is not ticked, as a phone suspends a game in the background; the
/// frame delta is measured with raylib's clock and restarts on restore, so the time away does not
/// reach the game as one long frame.
///
/// Placement: the window opens at the size and position window.json remembers (WindowPlacement:
/// the command line wins), a first start at the default size grown by the monitor's DPI scale;
/// WindowControlBackend writes it back and owns F11, Alt+Enter and F12.
///
/// MSAA: 4x is hinted unless --no-msaa. Software OpenGL (llvmpipe under a virtual screen) draws a
/// full scene about twice as fast without it, so CI and slow machines can turn it off.
///
/// Shutdown: quit event → world.Dispose (OnDestroy everywhere, progress written) → backends'
/// Shutdown in reverse order (GPU and audio resources unloaded) → CloseWindow. Unloading after
/// CloseWindow would crash, and so would any GPU call without a window, hence the display probe.
/// </summary>
internal sealed class DesktopHost
{
    public const int DefaultFrameRate = 60;
    const double MinimisedPollSeconds = 0.05;

    readonly DesktopOptions _options;
    readonly string _dataFolder;
    readonly List<IHostBackend> _backends;
    readonly IRunCheck? _check;
    WindowPlacement _placement = null!;
    string? _windowFileProblem;
    readonly StartupProbe? _startup;
    readonly Action<World> _drawFrame;
    readonly RecordingSession? _session;
    bool _paused, _focused = true;
    int _frameRate;

    public DesktopHost(DesktopOptions options, string dataFolder, InputRecording? replay = null)
    {
        _session = RecordingSession.For(options, replay);
        _options = options;
        _dataFolder = dataFolder;
        (_backends, _check) = HostBackends.Create(options, dataFolder);
        if (options.Mode is MeasureStartupMode)
        {
            _startup = new StartupProbe();
            _startup.Mark("host created");
        }
        _drawFrame = DrawFrame;
    }

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run()
    {
        string? noWindow = DisplayProbe.WhyNoWindow();
        if (noWindow != null)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        // The game's code is compiled, the UI's sprites painted and music and sounds synthesised
        // on pool threads while the window opens and the world is built, instead of holding up
        // the first frame.
        CodeWarmup.Start(typeof(World).Assembly, typeof(Map).Assembly, typeof(DesktopHost).Assembly);
        UI.SpriteArt.PaintAhead();
        var assets = AssetDatabase.ForRoot(AssetDatabase.DefaultRoot);
        foreach (var folder in new[] { "Music", "Sounds" })
            foreach (var clip in assets.List(folder, ".json")) assets.Preload<AudioClip>(clip);

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(flags);
        var saved = WindowStateFile.Load(Path.Combine(_dataFolder, WindowStateFile.FileName), out _windowFileProblem);
        var chosen = WindowPlacement.Choose(_options, saved);
        _placement = chosen.FitScreen(DisplayProbe.ScreenSize());
        if (_placement != chosen)
            Console.Out.WriteLine($"desktop: {chosen.Width}x{chosen.Height} is larger than the screen; the window opens at {_placement.Width}x{_placement.Height}");
        // raylib saves a screenshot of its own on F12 into the working directory it saw at
        // InitWindow; it cannot be switched off, so it is given a scratch folder, removed at exit.
        string workingDir = Directory.GetCurrentDirectory();
        string scratch = Directory.CreateTempSubdirectory("hush-raylib-").FullName;
        Directory.SetCurrentDirectory(scratch);
        try
        {
            InitWindow(_placement.Width, _placement.Height, AppInfo.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDir);
        }
        try
        {
            if (!IsWindowReady())
            {
                Console.Error.WriteLine("cannot open the window: OpenGL 3.3 is not available on this display");
                return 1;
            }
            AppIcon.SetOnWindow();
            _startup?.Mark("window open");
            try
            {
                return RunWindow();
            }
            finally
            {
                CloseWindow();
            }
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    int RunWindow()
    {
        SetExitKey(KeyboardKey.Null);  // Escape belongs to the game, not to raylib's quit
        SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        PlaceWindow();
        if (_placement.Fullscreen) ToggleBorderlessWindowed();

        // A smoke test runs the same every time; play gets a fresh seed per start.
        int seed = _options.Mode is SmokeTestMode ? 1 : Random.Shared.Next(1, int.MaxValue);
        if (_session != null) seed = _session.Seed(seed);
        var world = new World(new WorldOptions
        {
            Seed = seed,
            UserDataPath = _session?.DataPath(_dataFolder) ?? _dataFolder,
            LogToConsole = true,
            LogToFile = true,
            DataFolderReadOnly = _options.SharedDataFolder,
        });
        using var signals = new QuitSignals();
        int initialised = 0;
        int? sessionCode = null;
        try
        {
            // Full screen takes the monitor's size, which the screen size reports only from the next frame.
            int monitor = GetCurrentMonitor();
            string size = _placement.Fullscreen
                ? $"{GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)} full screen"
                : $"{GetScreenWidth()}x{GetScreenHeight()} window";
            if (_windowFileProblem != null) world.Logger.Write(_windowFileProblem);
            world.Logger.Write($"desktop: {size}, MSAA {(_options.Msaa ? "4x" : "off")}, data folder {_dataFolder}");
            _startup?.Mark("world created");
            foreach (var backend in _backends)
            {
                backend.Init(world);
                initialised++;
                _startup?.Mark(backend.GetType().Name);
            }
            world.Draw = _drawFrame;
            // what play instantiates later is checked now: a damaged coin or weapon stops the start, a damaged effect is only told
            var broken = PlayTemplates.Check(out bool refuse);
            foreach (var fault in broken) world.Logger.Write(fault);
            if (refuse) return 1;
            try
            {
                if (_session != null) _session.Start(world, _options);
                else
                {
                    SceneLoader.Load(world, _options.Scene);
                    if (_options.Creative) Tidewright.Creative.CreativeHand.Launch();
                }
                _startup?.Mark("scene and level loaded");
            }
            catch (AssetException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            Loop(world, signals);
            sessionCode = _session?.Finish(world);
        }
        catch (Exception) when (_session?.KeepAfterCrash() == true)
        {
            throw;  // not reached: the filter keeps the recording and lets the crash go on
        }
        finally
        {
            world.RaiseQuit();  // also after a crash, so progress is saved
            world.Dispose();
            for (int i = initialised - 1; i >= 0; i--) _backends[i].Shutdown();
        }

        if (_startup != null) Console.Out.WriteLine(_startup.Report());
        if (sessionCode is int recorded and not 0) return recorded;
        return _check?.Outcome().Print(Console.Out, Console.Error) ?? 0;
    }

    // The remembered position when it is still on a monitor; a first start grows by the DPI scale, centred.
    void PlaceWindow()
    {
        int monitor = GetCurrentMonitor();
        if (_placement.ScaleForDpi)
        {
            var (w, h) = WindowPlacement.DpiScaled(_placement.Width, _placement.Height, GetWindowScaleDPI().X,
                GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            if (w != _placement.Width || h != _placement.Height)
            {
                SetWindowSize(w, h);
                var origin = GetMonitorPosition(monitor);
                SetWindowPosition((int)origin.X + (GetMonitorWidth(monitor) - w) / 2, (int)origin.Y + (GetMonitorHeight(monitor) - h) / 2);
            }
            return;
        }
        if (_placement.X is not int x || _placement.Y is not int y) return;
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var p = GetMonitorPosition(i);
            monitors.Add(((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        if (WindowPlacement.IsOnScreen(x, y, monitors)) SetWindowPosition(x, y);
    }

    void Loop(World world, QuitSignals signals)
    {
        double last = GetTime();
        while (!signals.Requested && !WindowShouldClose() && !world.AppState.QuitRequested)
        {
            if (_session is not { Replaying: true }) RaiseAppEvents(world);
            if (_paused)
            {
                PollInputEvents();
                for (int i = 0; i < _backends.Count; i++) _backends[i].WhileMinimised(world);
                WaitTime(MinimisedPollSeconds);
                last = GetTime();
                continue;
            }

            int target = world.AppState.TargetFrameRate > 0 ? world.AppState.TargetFrameRate : DefaultFrameRate;
            if (target != _frameRate)
            {
                SetTargetFPS(target);
                _frameRate = target;
            }
            if (_session is { Replaying: true })
            {
                // the recording is the input and the clock; the window's own devices and events stay out
                for (int i = 0; i < _backends.Count; i++)
                    if (!_backends[i].ReadsDevices) _backends[i].BeforeTick(world);
                if (!_session.PlayNext(world))
                {
                    world.Logger.Write("desktop: quit (replay ended)");
                    return;
                }
                continue;
            }

            float height = GetScreenHeight();
            world.Input.ScreenSize = new Vector2(GetScreenWidth(), height);
            var (position, held) = ScreenPointer.Choose(
                GetTouchPointCount(), GetTouchPosition(0), GetMousePosition(), IsMouseButtonDown(MouseButton.Left), height);
            world.Input.SetPointer(position, held);
            FeedTypedText(world.Input);
            for (int i = 0; i < _backends.Count; i++) _backends[i].BeforeTick(world);

            double now = GetTime();
            _startup?.TickStarting();
            // bursts are taken at a steady 30 frames per game second, however long a frame takes to draw
            world.Tick(_options.Mode is AutoplayMode { BurstFolder: not null } ? BurstShots.FrameTime : (float)(now - last));
            last = now;
        }
        world.Logger.Write(signals.Requested ? "desktop: quit (signal)" : world.AppState.QuitRequested ? "desktop: quit (requested)" : "desktop: quit (window closed)");
    }

    // Typed characters for text fields; Backspace (held keys repeat) and Enter as '\b' and '\n'.
    static void FeedTypedText(InputState input)
    {
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c <= char.MaxValue) input.AddText((char)c);
        if (IsKeyPressed(KeyboardKey.Backspace) || IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText('\b');
        if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter)) input.AddText('\n');
    }

    // Going away: focus is lost before the pause. Coming back: the pause ends before focus returns.
    void RaiseAppEvents(World world)
    {
        bool minimised = IsWindowMinimized();
        bool focused = IsWindowFocused();
        if (_focused && !focused)
        {
            _focused = false;
            world.Logger.Write("desktop: focus lost");
            _session?.Note(AppEvent.FocusLost);
            world.RaiseFocus(false);
        }
        if (minimised != _paused)
        {
            _paused = minimised;
            world.Logger.Write(minimised ? "desktop: minimised, paused" : "desktop: restored, resumed");
            _session?.Note(minimised ? AppEvent.Paused : AppEvent.Resumed);
            world.RaisePause(minimised);
        }
        if (!_focused && focused)
        {
            _focused = true;
            world.Logger.Write("desktop: focus gained");
            _session?.Note(AppEvent.FocusGained);
            world.RaiseFocus(true);
        }
    }

    void DrawFrame(World world)
    {
        bool first = _startup is { FirstFrameDone: false };
        if (first) _startup!.Mark("first tick");
        BeginDrawing();
        for (int i = 0; i < _backends.Count; i++)
        {
            _backends[i].Draw(world);
            if (first) _startup!.Mark("first draw: " + _backends[i].GetType().Name);
        }
        if (_startup != null)
        {
            int drawCalls = 0;
            foreach (var b in _backends) if (b is Rendering.SceneRendererBackend s) drawCalls += s.Renderer?.Stats.DrawCalls ?? 0;
            _startup.FrameSubmitted(drawCalls);
        }
        EndDrawing();
        _startup?.FrameDrawn(world);
    }
}

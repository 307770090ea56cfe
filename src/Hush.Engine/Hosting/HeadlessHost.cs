namespace Hush.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time, seeded random, a scripted pointer and
/// captured log lines. Every test drives the game through one of these.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<string> _log = new();
    Vector2 _pointer;
    bool _held;

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, string? userDataPath = null, bool echoLog = false,
        string? assetRoot = null, bool logToFile = false, bool dataReadOnly = false)
    {
        FrameTime = frameTime;
        // Captured from the start: the store reports an unreadable progress file while the world is built.
        World = new World(new WorldOptions
        {
            Seed = seed, UserDataPath = userDataPath ?? "", AssetRoot = assetRoot ?? "", LogSink = _log.Add, LogToConsole = echoLog,
            LogToFile = logToFile, DataFolderReadOnly = dataReadOnly,
        });
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public IReadOnlyList<string> LogLines => _log;

    public void ClearLog() => _log.Clear();

    /// <summary>Instantiates the scene template (Assets/Scenes/Main.json by default), as the desktop does at start.</summary>
    public Entity LoadScene(string path = SceneLoader.MainScene) => SceneLoader.Load(World, path);

    /// <summary>Every voice started in this world, as the default silent audio backend records them.</summary>
    public IReadOnlyList<AudioPlay> SoundsPlayed => World.GetSystem<AudioSystem>().Plays;

    /// <summary>Every haptic feedback delivered (none while haptics are switched off).</summary>
    public IReadOnlyList<HapticsSystem.Feedback> HapticsPlayed => World.GetSystem<HapticsSystem>().Delivered;

    /// <summary>Every analytics event sent.</summary>
    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => World.GetSystem<AnalyticsReporter>().Sent;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(FrameTime);
    }

    /// <summary>Steps whole frames until at least the given game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        // With frames of no time the count would saturate and the loop would all but never end.
        if (!(FrameTime > 0)) throw new InvalidOperationException($"StepSeconds needs a frame time above zero, not {FrameTime}");
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; fails with the step's name after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string name = "condition")
    {
        World.Current = World;
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) World.Tick(FrameTime);
        }
        throw new TimeoutException($"step '{name}' did not happen within {maxFrames} frames");
    }

    // ---- scripted pointer (pixels, origin bottom left)

    public void PointerPress(Vector2 at)
    {
        _pointer = at; _held = true;
        World.Input.SetPointer(_pointer, _held);
    }

    public void PointerMove(Vector2 to)
    {
        _pointer = to;
        World.Input.SetPointer(_pointer, _held);
    }

    public void PointerRelease()
    {
        _held = false;
        World.Input.SetPointer(_pointer, _held);
    }

    /// <summary>Press at one point, move to another over the given frames (stepping), then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        PointerPress(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (release) { PointerRelease(); Step(); }
    }

    public void Tap(Vector2 at)
    {
        PointerPress(at); Step();
        PointerRelease(); Step();
    }

    /// <summary>Ends the run the way the desktop does: quit event, then teardown.</summary>
    public void Dispose()
    {
        World.RaiseQuit();
        World.Dispose();
    }
}

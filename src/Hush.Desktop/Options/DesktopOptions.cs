namespace Hush.Desktop;

/// <summary>What the command line asked for. Defaults are what a plain start gets.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    /// <summary>Window size in screen units; with Fullscreen it is the size before going full screen.</summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>--size was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>--windowed or --fullscreen was given: it wins over the remembered full-screen state.</summary>
    public bool WindowModeGiven { get; init; }
    /// <summary>Borderless full screen at the monitor's own resolution.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>The user data folder as given (may be relative); null means the platform default.</summary>
    public string? DataDir { get; init; }
    /// <summary>What this run does: play (the default), or one of the checks and tools.</summary>
    public RunMode Mode { get; init; } = PlayMode.Instance;
    /// <summary>Starts the scene variant with the developer panel, and shows the frame overlay.</summary>
    public bool Dev { get; init; }
    /// <summary>Adds the hand overlay that trails the pointer, for screen recordings.</summary>
    public bool Creative { get; init; }
    /// <summary>The scene template the game starts in.</summary>
    public string Scene => Dev ? "Scenes/MainDev" : SceneLoader.MainScene;
    /// <summary>4x multisampling. On by default; software GL (a virtual screen) draws about twice as fast without it.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>--record: the file the session's input recording is written to at the end.</summary>
    public string? RecordFile { get; init; }
    /// <summary>--headless: no window (the bot's rows per level, a replay or a soak).</summary>
    public bool Headless { get; init; }
    /// <summary>Another process holds the data folder: read progress from it, write nothing there.</summary>
    public bool SharedDataFolder { get; init; }
}

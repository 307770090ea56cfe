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
    public bool SmokeTest { get; init; }
    /// <summary>Resizes, minimises and refocuses the window in a scripted loop, then exits (0 when the game kept running).</summary>
    public bool WindowTest { get; init; }
    /// <summary>Times the start to the first drawn frame, runs three more seconds, prints the figures and quits.</summary>
    public bool MeasureStartup { get; init; }
    /// <summary>Starts the scene variant with the developer panel, and shows the frame overlay.</summary>
    public bool Dev { get; init; }
    /// <summary>Adds the hand overlay that trails the pointer, for screen recordings.</summary>
    public bool Creative { get; init; }
    /// <summary>Checks every asset headless and exits; no window.</summary>
    public bool CheckAssets { get; init; }
    /// <summary>The scene template the game starts in.</summary>
    public string Scene => Dev ? "Scenes/MainDev" : SceneLoader.MainScene;
    /// <summary>4x multisampling. On by default; software GL (a virtual screen) draws about twice as fast without it.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>--autoplay: the playtest bot plays through the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>--level N (with --autoplay): the level to start at, or with --headless the only one to play.</summary>
    public int? AutoplayLevel { get; init; }
    /// <summary>--record: the file the session's input recording is written to at the end.</summary>
    public string? RecordFile { get; init; }
    /// <summary>--replay: the recording to play back instead of the devices.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>--headless: no window (the bot's rows per level, a replay or a soak).</summary>
    public bool Headless { get; init; }
    /// <summary>--soak: minutes of game time to play every level in a loop, headless (null: no soak).</summary>
    public double? SoakMinutes { get; init; }
    public const double MaxSoakMinutes = 10080;
    /// <summary>--ui-test: the folder for its screenshots (null: not asked for).</summary>
    public string? UITestFolder { get; init; }
    /// <summary>--level-shots: the folder for a picture of each level's first frame of play (null: not asked for).</summary>
    public string? LevelShotsFolder { get; init; }
    /// <summary>--editor [FILE]: the level editor, on FILE (null: a new level in the data folder's levels/).</summary>
    public bool Editor { get; init; }
    public string? EditorFile { get; init; }
    /// <summary>--prove FILE: proves a level file headless and exits (null: not asked for).</summary>
    public string? ProveFile { get; init; }
    /// <summary>--editor-bench: the editor's frame, edit and proof times.</summary>
    public bool EditorBench { get; init; }
}

namespace Hush.Desktop;

/// <summary>
/// What one run of the program does: play, or one of the checks and tools. Exactly one per run;
/// the options that set one are the mode entries of OptionTable. A mode's own values (a folder, a
/// file, minutes) live in its record, so nothing else in DesktopOptions belongs to one mode alone.
/// </summary>
public abstract record RunMode
{
    /// <summary>The window's last size and place are kept for the next start; test runs leave them alone.</summary>
    public virtual bool RemembersWindow => true;
}

/// <summary>The game, as a player starts it.</summary>
public sealed record PlayMode : RunMode
{
    public static readonly PlayMode Instance = new();
}

/// <summary>--smoke-test: a few seconds of play, then a check of the screenshot.</summary>
public sealed record SmokeTestMode : RunMode
{
    public override bool RemembersWindow => false;
}

/// <summary>--ui-test: each UI screen in turn, saved and checked ("" for the data folder's screenshots).</summary>
public sealed record UITestMode(string Folder) : RunMode
{
    public override bool RemembersWindow => false;
}

/// <summary>--level-shots: the first frame of play and an overview of every level, saved and checked.</summary>
public sealed record LevelShotsMode(string Folder) : RunMode
{
    public override bool RemembersWindow => false;
}

/// <summary>--window-test: the window resized, minimised and refocused in a scripted loop.</summary>
public sealed record WindowTestMode : RunMode;

/// <summary>--measure-startup: the times to the first drawn frame, then three seconds of frames.</summary>
public sealed record MeasureStartupMode : RunMode;

/// <summary>--autoplay: the playtest bot plays through the pointer (with --headless, every level without a window).</summary>
/// <param name="Level">--level: where it starts, or headless the only level it plays</param>
/// <param name="BurstFolder">--burst: the folder for 30 fps bursts of what the bot's play shows (null: none)</param>
public sealed record AutoplayMode(int? Level = null, string? BurstFolder = null) : RunMode;

/// <summary>--careless --headless: the careless runner measures how much danger each level holds, without a window.</summary>
/// <param name="Level">--level: the only level it plays</param>
public sealed record CarelessMode(int? Level = null) : RunMode;

/// <summary>--replay: a recording played back in the window at its size (or headless); nothing is saved.</summary>
public sealed record ReplayMode(string File) : RunMode
{
    public override bool RemembersWindow => false;
}

/// <summary>--check-assets: every asset loaded and every level checked, without a window.</summary>
public sealed record CheckAssetsMode : RunMode;

/// <summary>--soak: the bot plays every level in a loop without a window for so many minutes of game time.</summary>
public sealed record SoakMode(double Minutes) : RunMode
{
    public const double MaxMinutes = 10080;
}

/// <summary>--render-test: the renderer's check scene, saved and checked pixel by pixel.</summary>
public sealed record RenderTestMode(string File) : RunMode
{
    public const string DefaultFile = "render-test.png";
}

/// <summary>--render-bench: frame times of the renderer's benchmark scene, with parts left out on request.</summary>
public sealed record RenderBenchMode(int Frames = RenderBenchMode.DefaultFrames, string Without = "", string? Shot = null) : RunMode
{
    public const int DefaultFrames = 600, MaxFrames = 100_000;
}

/// <summary>--version: prints the program's name and version.</summary>
public sealed record VersionMode : RunMode;

/// <summary>--desktop-entry: the application menu entry and its icon, written under a data folder ("" for the XDG default).</summary>
public sealed record DesktopEntryMode(string Folder) : RunMode;

/// <summary>--anim-strip: the player posed by its controller, one picture per pose ("" for the working folder).</summary>
public sealed record AnimStripMode(string Folder) : RunMode;

/// <summary>--generate: one generated level written for inspection (standard output when no file is named).</summary>
public sealed record GenerateMode(long Seed, float Difficulty = 0, string? Out = null) : RunMode;

/// <summary>--prove-generated: the proof of one generated level, as an endless run proves its levels (in a child process).</summary>
public sealed record ProveGeneratedMode(long Seed, float Difficulty = 0) : RunMode;

/// <summary>--generate-report: generates and proves levels of seeds 1 … N and prints a row for each.</summary>
public sealed record GenerateReportMode(int Count) : RunMode;
/// <summary>--editor: the level editor on a file ("" for a new level in the data folder's levels/).</summary>
public sealed record EditorMode(string File) : RunMode
{
    public override bool RemembersWindow => false;
}

/// <summary>--prove: a level file checked and played by the bot headless; one line, exit 0 when proven.</summary>
public sealed record ProveMode(string File) : RunMode;

/// <summary>--editor-bench: the editor's frame, edit and proof times on the largest shipped level.</summary>
public sealed record EditorBenchMode : RunMode
{
    public override bool RemembersWindow => false;
}

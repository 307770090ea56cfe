namespace Hush.Autoplay;

/// <summary>NotLoaded: the level asked for did not load (a damaged file: the game fell back to another), so it was not played.</summary>
public enum LevelOutcome { Won, Lost, Unfinished, NotLoaded }

/// <summary>
/// One level played by the bot: how it ended, the game time it took, the coins the HUD gained, how
/// often it was noticed and the stars the complete window lit for it (0 when it did not win).
/// </summary>
public sealed record LevelResult(int Level, LevelOutcome Outcome, float GameSeconds, int Coins, int TimesNoticed, int Stars = 0)
{
    public bool Won => Outcome == LevelOutcome.Won;

    public const string Header = "level  result      time(s)  coins  noticed  stars";

    /// <summary>One row of the table the headless run prints.</summary>
    public string Row => FormattableString.Invariant(
        $"{Level,5}  {(Outcome == LevelOutcome.NotLoaded ? "not loaded" : Outcome.ToString().ToLowerInvariant()),-10}  {GameSeconds,7:0.0}  {Coins,5}  {TimesNoticed,7}  {Stars,5}");
}

/// <summary>How the bot plays: the world's seed and frame time, the game-time bound per level, and the assets to load.</summary>
public sealed record AutoplayOptions
{
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>A level still running after this much game time is reported unfinished.</summary>
    public float MaxSeconds { get; init; } = 300;
    /// <summary>The Assets folder to play; empty for the shipped one.</summary>
    public string AssetRoot { get; init; } = "";
    /// <summary>Told what the bot turns to, with the game time and where the character stands (for debugging a level).</summary>
    public Action<string>? Trace { get; init; }
    /// <summary>A level template to play instead of Levels/Level_N (a level being proven); null for the numbered one.</summary>
    public Template? LevelTemplate { get; init; }
    /// <summary>Told the game time and where the character stands, every SampleEvery frames of play.</summary>
    public Action<float, Vector3>? Sample { get; init; }
    public int SampleEvery { get; init; } = 30;
    /// <summary>Stops the play between two frames (OperationCanceledException).</summary>
    public CancellationToken Cancel { get; init; }
    /// <summary>Ends a careless run at its first noticing (unfinished, noticed), for a check that only asks whether it wins unseen.</summary>
    public bool StopWhenNoticed { get; init; }
    /// <summary>Called after every frame of play with the world (a measurement watching the run).</summary>
    public Action<World>? EachFrame { get; init; }
    /// <summary>The data folder every world plays on (its progress, log and analytics stay there); null: a temporary one each.</summary>
    public string? DataFolder { get; init; }
}

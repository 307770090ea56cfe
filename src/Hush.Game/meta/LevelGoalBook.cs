/// <summary>
/// The third objective of each level, authored as the data asset "Meta/Goals": either "Untouched"
/// (take every pick-up the level starts with, the weapons too, and take no damage) or "Par" (finish
/// within ParSeconds of play; the par is the playtest bot's time on that level, kept beside it as
/// BotSeconds, with about a third added). A level not listed has the "Untouched" goal.
/// </summary>
[DataAsset("Meta/Goals.json")]
public sealed class LevelGoalBook
{
    public const string AssetPath = "Meta/Goals";

    public List<LevelGoal> Levels = new();

    public LevelGoal For(int template)
    {
        foreach (var goal in Levels)
            if (goal.Level == template) return goal;
        return LevelGoal.Default;
    }

    /// <summary>The shipped book; a broken one is reported once and every level has the default goal.</summary>
    public static LevelGoalBook Load()
    {
        try
        {
            return Resources.Load<LevelGoalBook>(AssetPath) ?? new LevelGoalBook();
        }
        catch (AssetException e)
        {
            Log.Write(e.Message);
            return new LevelGoalBook();
        }
    }
}

public sealed class LevelGoal
{
    public static readonly LevelGoal Default = new();

    public int Level;
    /// <summary>"Untouched" or "Par".</summary>
    public string Third = "Untouched";
    public float ParSeconds;
    /// <summary>The bot's time the par was derived from (a record for whoever tunes it; the game does not read it).</summary>
    public float BotSeconds;

    public bool IsPar => string.Equals(Third, "Par", StringComparison.Ordinal) && ParSeconds > 0;

    /// <summary>The line the menu and the complete window show for the third objective.</summary>
    public string Text => IsPar
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"FINISH WITHIN {FormatTime(ParSeconds)}")
        : "TAKE ALL LOOT, NO DAMAGE";

    public static string FormatTime(float seconds)
    {
        int s = (int)MathF.Ceiling(seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

/// <summary>What happened in one attempt at a level, as far as the objectives ask.</summary>
public sealed class LevelRun
{
    /// <summary>Some enemy reached the Awake status (it gave chase).</summary>
    public bool Noticed;
    /// <summary>The player lost health.</summary>
    public bool Damaged;
    /// <summary>Pick-ups the level started with that were still lying there at the finish.</summary>
    public int LootLeft;
    /// <summary>Game time of play, from the first press to the finish.</summary>
    public float Seconds;

    /// <summary>The stars of a finished run against the level's goal.</summary>
    public int StarsFor(LevelGoal goal)
    {
        int stars = StarSet.Finished;
        if (!Noticed) stars |= StarSet.Unnoticed;
        bool third = goal.IsPar ? Seconds <= goal.ParSeconds : !Damaged && LootLeft == 0;
        if (third) stars |= StarSet.Third;
        return stars;
    }
}

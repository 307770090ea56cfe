using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// Stars per level and the player's statistics, each under a key of its own in the progress store
/// ("Stars_N" for level template N, "Stat_..." for the counts). Which levels are won and open is
/// worked out from the stars and from the progression (Saves.Level counts the levels completed in
/// order), so a progress file from before the stars existed shows every level it had passed as won.
/// </summary>
public sealed class MetaProgress(MetaStore store)
{
    public const string StealthKills = "Stat_StealthKills", OpenKills = "Stat_OpenKills", TimesNoticed = "Stat_Noticed",
        BarrelsLit = "Stat_BarrelsLit", CoinsEarned = "Stat_CoinsEarned", CoinsSpent = "Stat_CoinsSpent",
        SecondsPlayed = "Stat_SecondsPlayed", Wins = "Stat_Wins";

    public MetaStore Store => store;

    static string StarsKey(int template) => string.Create(CultureInfo.InvariantCulture, $"Stars_{template}");

    /// <summary>The best stars of a level template (bits of StarSet).</summary>
    public int BestStars(int template) => store.Read(StarsKey(template), 0, StarSet.All, 0, "a set of stars (0 to 7)");

    /// <summary>Adds a result's stars to the level's best; returns the stars that are new.</summary>
    public int Record(int template, int stars)
    {
        int before = BestStars(template);
        int after = before | (stars & StarSet.All);
        if (after != before || !store.Store.HasKey(StarsKey(template))) store.Write(StarsKey(template), after);
        return after & ~before;
    }

    /// <summary>Won at least once: a star on record, or passed by the progression before stars were kept.</summary>
    public bool IsWon(int template, int levelCount) =>
        StarSet.Has(BestStars(template), StarSet.Finished) || template < Math.Min(Saves.Level, levelCount);

    /// <summary>Playable from the map: the first level, the one the progression is at, and every one after a won level.</summary>
    public bool IsOpen(int template, int levelCount) =>
        template == 0 || template == Saves.Location || IsWon(template, levelCount) || IsWon(template - 1, levelCount);

    /// <summary>The whole campaign is behind the player; the progression goes round its later levels from here on.</summary>
    public static bool CampaignDone(int levelCount) => levelCount > 0 && Saves.Level >= levelCount;

    public int LevelsWon(int levelCount)
    {
        int n = 0;
        for (int i = 0; i < levelCount; i++) if (IsWon(i, levelCount)) n++;
        return n;
    }

    public int TotalStars(int levelCount)
    {
        int n = 0;
        for (int i = 0; i < levelCount; i++) n += StarSet.Count(BestStars(i));
        return n;
    }

    public int Count(string key) => store.ReadCount(key);

    public void Add(string key, int amount) => store.Add(key, amount);
}

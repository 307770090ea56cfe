namespace Tidewright.Saves;

/// <summary>
/// The player's progress and the two user switches. Loaded from the key-value store on first use;
/// written back by the companion object (GameStatusHelper) at pause, focus loss, quit or its
/// destruction, and by the windows that end a level (Next, the fail window, Restart), so that a
/// crash loses at most the level being played. Other gameplay code reads and writes the fields
/// directly and never asks for a save.
/// </summary>
public static class Saves
{
    public static int Level;
    public static int GamesCount;
    public static int Location;
    public static int Coins;
    public static bool Sounds;
    public static bool Vibro;

    // An explicit static constructor: loading happens on the first use of any member, not earlier.
    static Saves() => Initialise();

    static void Initialise()
    {
        var store = World.Current.Store;
        Level = store.GetInt("Level", 0);
        GamesCount = store.GetInt("GamesCount", 0);
        Location = store.GetInt("Location", 0);
        Coins = store.GetInt("Coins", 0);
        Sounds = store.GetInt("Sounds", 1) == 1;
        Vibro = store.GetInt("Vibro", 1) == 1;
        GameStatusHelper.Create();
    }

    /// <summary>Sets all six values in the store; committing them to disk is the store's business.</summary>
    public static void Save()
    {
        var store = World.Current.Store;
        store.SetInt("Level", Level);
        store.SetInt("GamesCount", GamesCount);
        store.SetInt("Location", Location);
        store.SetInt("Coins", Coins);
        store.SetInt("Sounds", Sounds ? 1 : 0);
        store.SetInt("Vibro", Vibro ? 1 : 0);
    }

    /// <summary>
    /// For hosts that run worlds of their own in one process (tests, replays, the bot, soaks),
    /// while the game has one world per process: this starts the record over against the current
    /// world as a fresh process would, reading the store again and making the companion object in
    /// this world unless it already has one.
    /// </summary>
    public static void Reload()
    {
        GameStatusHelper.ForgetOtherWorlds();
        Initialise();
    }
}

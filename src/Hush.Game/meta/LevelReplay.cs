using Tidewright.Saves;

/// <summary>
/// Playing a level again from the map, beside the progression: while a replay is on, the map loads
/// its template instead of the one Saves.Location names, Restart plays it again, and Next ends it
/// without touching Saves.Level, Saves.Location or Saves.Coins (no second level reward; the coins of
/// kills and loot were paid as they came) and goes back to the level the progression is at. The state
/// belongs to one world: a test's or a soak's fresh world starts without a replay.
/// </summary>
public static class LevelReplay
{
    static World? _world;
    static int _template = -1;

    /// <summary>The template being replayed, or -1.</summary>
    public static int Template => _world == World.Current ? _template : -1;

    public static bool Active => Template >= 0;

    /// <summary>The template the map loads: the replayed one, else the progression's.</summary>
    public static int TemplateToLoad => Active ? _template : Saves.Location;

    /// <summary>Plays a level from the map: the progression's own level plainly, any other as a replay.</summary>
    public static void Play(int template)
    {
        _world = World.Current;
        _template = template == Saves.Location ? -1 : template;
        Map.Instance!.LoadLevel();
    }

    /// <summary>Next on the complete window of a replay: back to the progression. False when no replay is on.</summary>
    public static bool EndOnNext()
    {
        if (!Active) return false;
        _template = -1;
        Map.Instance!.LoadLevel();
        return true;
    }

    /// <summary>Ends a replay without loading anything (a jump of the debug panel).</summary>
    public static void Stop() => _template = -1;

    /// <summary>The one-based number the menu shows for the level about to be played.</summary>
    // widened first: a stored Level of int.MaxValue is the 2147483648th level, not a negative one
    public static long ShownNumber => Active ? _template + 1L : Saves.Level + 1L;
}

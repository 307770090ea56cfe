/// <summary>
/// A user level played from the USER LEVELS page, beside the progression: while one is on, the map
/// loads its template, Restart plays it again and Next ends it and goes back to the level the
/// progression is at, without touching Saves.Level, Saves.Location or Saves.Coins and without the
/// level reward or stars (the coins of kills and loot are paid as they come). Only a level the
/// supplier calls playable is played. Picking a level or the endless run on the map leaves it. The
/// state belongs to one world.
/// </summary>
public static class UserLevelRun
{
    /// <summary>Set by the program at start-up; without it the level map offers no user levels.</summary>
    public static IUserLevels? Levels;

    /// <summary>Set by the program at start-up: opens the level editor. Without it there is no EDITOR entry.</summary>
    public static Action? OpenEditor;

    static World? _world;
    static Template? _template;
    static string _name = "";

    public static bool Available => Levels != null;

    public static bool Active => _world != null && _world == World.Current && _template != null;

    /// <summary>The template the map loads while a user level is on, else null.</summary>
    public static Template? Template => Active ? _template : null;

    /// <summary>The user level being played ("" when none).</summary>
    public static string Name => Active ? _name : "";

    /// <summary>Plays a user level; false (with one line in the log) when it is not playable or cannot be read.</summary>
    public static bool Play(UserLevel level)
    {
        if (Levels == null) return false;
        if (!level.Playable)
        {
            Log.Write($"{level.Name}: not playable ({Describe(level)})");
            return false;
        }
        string? json = Levels.Read(level.Name, out string problem);
        if (json == null)
        {
            Log.Write(problem);
            return false;
        }
        Template compiled;
        try
        {
            compiled = World.Current.Assets.CompileTemplate("UserLevels/" + level.Name, level.Name + ".json", json);
        }
        catch (AssetException e)
        {
            Log.Write(e.Message);
            return false;
        }
        EndlessRun.Leave();
        LevelReplay.Stop();
        _world = World.Current;
        _template = compiled;
        _name = level.Name;
        Map.Instance!.LoadLevel();
        return true;
    }

    /// <summary>Next on the complete window of a user level: back to the progression. False when none is on.</summary>
    public static bool EndOnNext()
    {
        if (!Active) return false;
        Leave();
        Map.Instance!.LoadLevel();
        return true;
    }

    /// <summary>Back to the numbered levels without loading anything.</summary>
    public static void Leave()
    {
        if (_world != World.Current) return;
        _world = null;
        _template = null;
        _name = "";
    }

    /// <summary>Why a level may not be played, as the list says it.</summary>
    public static string Describe(UserLevel level) => level.Proof switch
    {
        UserLevelProof.Proven => level.Playable ? "playable" : "proven, not marked playable",
        UserLevelProof.NotProven => "not proven",
        UserLevelProof.Changed => "changed since its proof",
        UserLevelProof.Broken => "broken",
        _ => "never proven",
    };
}

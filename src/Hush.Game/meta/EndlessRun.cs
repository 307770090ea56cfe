using System.Collections;

/// <summary>
/// An endless run: generated levels, one after another, each proven before it is offered and each
/// harder than the last. The run's seed, the depth reached and the best depth ever live in the
/// progress store under keys of their own, so quitting and coming back resumes the same level.
/// While a run is on, the map loads the run's level instead of a numbered one, Restart plays it
/// again and Next goes one level deeper; Saves.Level, Saves.Location and the level reward are left
/// alone (the coins of kills and loot are paid as they come). Playing a level from the map leaves
/// the run (it stays stored). The state that says a run is on belongs to one world.
/// </summary>
public static class EndlessRun
{
    public const string SeedKey = "EndlessSeed", DepthKey = "EndlessDepth", BestKey = "EndlessBest";
    public const int MaxSeed = 999_999_999, MaxDepth = 1_000_000;

    /// <summary>Set by the program at start-up; without it the level map offers no endless run.</summary>
    public static IEndlessLevels? Levels;

    static World? _world;
    static Template? _template;
    static string _title = "";
    static bool _waiting;

    public static bool Available => Levels != null;

    /// <summary>A run is being played in this world.</summary>
    public static bool Active => _world != null && _world == World.Current && _template != null;

    /// <summary>Waiting for the run's next level to be proven.</summary>
    public static bool Preparing => _world != null && _world == World.Current && _waiting;

    /// <summary>The template the map loads while a run is on, else null.</summary>
    public static Template? Template => Active ? _template : null;

    /// <summary>The idea the level is built round, as the banner shows it ("BARREL PEN").</summary>
    public static string Title => Active ? _title : "";

    public static int Depth => Read(DepthKey, MaxDepth, 0);
    public static int BestDepth => Read(BestKey, MaxDepth, 0);

    /// <summary>The stored run's seed, 0 when none was begun.</summary>
    public static int Seed => Read(SeedKey, MaxSeed, 0);

    /// <summary>The one-based number the menu shows for the level about to be played.</summary>
    public static int ShownNumber => Depth + 1;

    /// <summary>
    /// Starts the stored run, or a new one when none is stored, at the depth it reached: the level
    /// loads as soon as it is proven (at once when it was made ahead).
    /// </summary>
    public static void Enter()
    {
        if (Levels == null) return;
        if (Seed == 0)
        {
            Write(SeedKey, Rand.Range(1, MaxSeed));
            Write(DepthKey, 0);
        }
        _world = World.Current;
        WaitThenLoad();
    }

    /// <summary>Next on the complete window of a run's level: one level deeper. False when no run is on.</summary>
    public static bool NextOnWin()
    {
        if (!Active) return false;
        int depth = Depth + 1;
        Write(DepthKey, depth);
        if (depth > BestDepth) Write(BestKey, depth);
        WaitThenLoad();
        return true;
    }

    /// <summary>Back to the numbered levels (a level picked on the map); the run stays stored for later.</summary>
    public static void Leave()
    {
        if (_world != World.Current) return;
        _world = null;
        _template = null;
        _waiting = false;
    }

    static void WaitThenLoad()
    {
        long seed = Seed;
        int depth = Depth;
        Levels!.Prepare(seed, depth);
        _waiting = true;
        Interface.Instance!.StartRoutine(LoadWhenReady(seed, depth));
    }

    static IEnumerator LoadWhenReady(long seed, int depth)
    {
        var world = World.Current;
        EndlessLevel? level;
        while ((level = Levels!.Ready(seed, depth)) == null)
        {
            if (_world != world || !_waiting) yield break;  // left meanwhile
            yield return null;
        }
        if (_world != world) yield break;
        Template compiled;
        try
        {
            compiled = World.Current.Assets.CompileTemplate("Levels/" + level.Name, level.Name + ".json", level.Json);
        }
        catch (AssetException e)
        {
            // a proven level compiles; this would be a damaged cache: report it and stay where we are
            Log.Write(e.Message);
            Leave();
            yield break;
        }
        _template = compiled;
        _title = level.Title.ToUpperInvariant();
        _waiting = false;
        // made while this one is played, so Next finds it ready
        Levels.Prepare(seed, depth + 1);
        Map.Instance!.LoadLevel();
    }

    static int Read(string key, int max, int fallback) => MetaGame.Instance!.Store.Read(key, 0, max, fallback, $"0 to {max}");

    static void Write(string key, int value) => MetaGame.Instance!.Store.Write(key, value);
}

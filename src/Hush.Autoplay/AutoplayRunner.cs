using System.Globalization;
using Tidewright.Saves;

namespace Hush.Autoplay;

/// <summary>
/// Runs the bot headless. PlayLevel plays one level in a fresh world with a temporary data folder,
/// starting at that level; PlaySession plays on in one world through the real flow of the game
/// (a win taps Next, a loss taps Restart) for a number of level ends. Worlds share the game's
/// process-wide state (the progress record, the scene singletons, the joystick's axes), so runs in
/// one process go one after another, never side by side.
/// </summary>
public static class AutoplayRunner
{
    // Re-entrant: a session in a fresh world holds it around the session in that world.
    internal static readonly object OneAtATime = new();

    /// <summary>The level numbers of the Levels folder (Level_N.json), in order.</summary>
    public static IReadOnlyList<int> ShippedLevels(string? assetRoot = null)
    {
        string root = string.IsNullOrEmpty(assetRoot) ? AssetDatabase.DefaultRoot : assetRoot;
        var found = new List<int>();
        string folder = Path.Combine(root, "Levels");
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "Level_*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name.AsSpan("Level_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add(n);
        }
        found.Sort();
        return found;
    }

    /// <summary>Plays one level from its menu until the complete or fail window shows, or the game-time bound runs out.</summary>
    public static LevelResult PlayLevel(int level, AutoplayOptions? options = null)
    {
        options ??= new AutoplayOptions();
        lock (OneAtATime)
        {
            string data = options.DataFolder ?? Directory.CreateTempSubdirectory("hush-autoplay-").FullName;
            try
            {
                using var host = StartWorld(level, options, data);
                // the game falls back to another template when this one is broken: that one is not this level
                // (a level template given to play is what the map builds, whatever its name)
                if (options.LevelTemplate == null && CurrentTemplate(host.World) != level) return new LevelResult(level, LevelOutcome.NotLoaded, 0, 0, 0);
                var bot = new PlaytestBot();
                return PlayOne(host, bot, level, options);
            }
            finally
            {
                if (options.DataFolder == null)
                {
                    try { Directory.Delete(data, recursive: true); }
                    catch (IOException) { }
                }
            }
        }
    }

    /// <summary>Plays each level in its own fresh world.</summary>
    public static List<LevelResult> PlayLevels(IEnumerable<int> levels, AutoplayOptions? options = null, Action<LevelResult>? each = null)
    {
        var results = new List<LevelResult>();
        foreach (int level in levels)
        {
            var r = PlayLevel(level, options);
            each?.Invoke(r);
            results.Add(r);
        }
        return results;
    }

    /// <summary>
    /// One world, the game's own flow: starts at `firstLevel` and plays `levelEnds` level ends in a
    /// row, tapping Next after a win and Restart after a loss, so progress, coins and the level
    /// wrap-around are the real ones. One row per level end, numbered by the template played.
    /// </summary>
    public static List<LevelResult> PlaySession(int firstLevel, int levelEnds, AutoplayOptions? options = null, Action<LevelResult>? each = null)
    {
        options ??= new AutoplayOptions();
        lock (OneAtATime)
        {
            string data = Directory.CreateTempSubdirectory("hush-autoplay-").FullName;
            try
            {
                using var host = StartWorld(firstLevel, options, data);
                return PlaySession(host, levelEnds, options, each);
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The same in a world the caller made and loaded the scene into (a soak test keeps it between
    /// calls). Stops early when a level stays unfinished within the bound.
    /// </summary>
    public static List<LevelResult> PlaySession(HeadlessHost host, int levelEnds, AutoplayOptions? options = null, Action<LevelResult>? each = null)
    {
        options ??= new AutoplayOptions();
        var results = new List<LevelResult>();
        lock (OneAtATime)
        {
            var bot = new PlaytestBot { GoOn = true };
            for (int i = 0; i < levelEnds; i++)
            {
                int level = CurrentTemplate(host.World);
                var r = PlayOne(host, bot, level, options);
                each?.Invoke(r);
                results.Add(r);
                if (r.Outcome == LevelOutcome.Unfinished) break;
                // the bot taps the window's button; wait for the next level's menu
                long before = bot.View.LevelId;
                int frames = 0;
                while (bot.View.LevelId == before || !bot.View.Menu.Shown)
                {
                    Step(host, bot);
                    if (++frames > 600) return results;
                }
            }
        }
        return results;
    }

    /// <summary>A fresh headless world on the given data folder with the progress record read from it and set to start at `level`, the scene loaded.</summary>
    public static HeadlessHost StartWorld(int level, AutoplayOptions options, string data)
    {
        var host = new HeadlessHost(seed: options.Seed, frameTime: options.FrameTime, userDataPath: data, assetRoot: options.AssetRoot,
            logToFile: options.DataFolder != null);
        World.Current = host.World;
        // a fresh process would read the progress record from this world's (empty) data folder
        Saves.Reload();
        Saves.Level = level;
        Saves.Location = level;
        if (options.LevelTemplate != null) host.World.AddSystem(new PlayedLevel(options.LevelTemplate));
        host.LoadScene();
        return host;
    }

    static int CurrentTemplate(World world)
    {
        World.Current = world;
        string name = Map.Instance?.CurrentLevel?.Name ?? "";
        return name.StartsWith("Level_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    static void Step(HeadlessHost host, PlaytestBot bot)
    {
        bot.Update(host.World);
        host.Step();
    }

    /// <summary>Watches the complete window while its stars light one after another, and counts them.</summary>
    static int WatchStars(HeadlessHost host, PlaytestBot bot, AutoplayOptions options)
    {
        int frames = (int)MathF.Ceiling(StarWatchSeconds / options.FrameTime);
        for (int i = 0; i < frames && bot.View.Complete.Shown; i++)
        {
            host.Step();
            bot.View.Look(host.World);
        }
        return bot.View.StarsLit;
    }

    // the window lights its last star 1.1 s after it opens
    const float StarWatchSeconds = 1.6f;

    static LevelResult PlayOne(HeadlessHost host, PlaytestBot bot, int level, AutoplayOptions options)
    {
        int maxFrames = (int)MathF.Ceiling(options.MaxSeconds / options.FrameTime);
        bot.View.Look(host.World);
        int coinsBefore = bot.View.CoinsShown;
        string doing = "";
        int noticed = 0;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            options.Cancel.ThrowIfCancellationRequested();
            Step(host, bot);
            if (options.Sample != null && frame % options.SampleEvery == 0) options.Sample(frame * options.FrameTime, bot.View.PlayerPosition);
            options.EachFrame?.Invoke(host.World);
            if (options.Trace != null && (bot.Doing != doing || bot.TimesNoticed != noticed || frame % 60 == 0))
            {
                doing = bot.Doing;
                noticed = bot.TimesNoticed;
                var p = bot.View.PlayerPosition;
                options.Trace(FormattableString.Invariant($"{frame * options.FrameTime,7:0.00}s ({p.X:0.0}, {p.Z:0.0}) {doing} | noticed {noticed}, enemies {bot.View.Enemies.Count}, loot {bot.View.Loot.Count}, finger {(bot.Hand.Held ? "down" : "up")} {bot.Hand.Position - bot.Hand.Anchor:0}"));
            }
            if (bot.View.Complete.Shown || bot.View.Fail.Shown)
            {
                bot.View.Look(host.World);
                var outcome = bot.View.Complete.Shown ? LevelOutcome.Won : LevelOutcome.Lost;
                int stars = outcome == LevelOutcome.Won ? WatchStars(host, bot, options) : 0;
                return new LevelResult(level, outcome, (frame + 1) * options.FrameTime, bot.View.CoinsShown - coinsBefore, bot.TimesNoticed, stars);
            }
        }
        bot.View.Look(host.World);
        return new LevelResult(level, LevelOutcome.Unfinished, maxFrames * options.FrameTime, bot.View.CoinsShown - coinsBefore, bot.TimesNoticed);
    }
}

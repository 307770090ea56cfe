namespace Hush.Autoplay;

/// <summary>One level played by the careless runner: whether it was noticed (and how often), killed, or won, and the game time it took.</summary>
public sealed record CarelessResult(int Level, LevelOutcome Outcome, float GameSeconds, int TimesNoticed)
{
    public bool Noticed => TimesNoticed > 0;
    /// <summary>The fail window showed: the character died.</summary>
    public bool Killed => Outcome == LevelOutcome.Lost;
    public bool Won => Outcome == LevelOutcome.Won;
    public bool WonUnseen => Won && !Noticed;

    public const string Header = "level  noticed  killed  won  time(s)";

    public string Row => FormattableString.Invariant(
        $"{Level,5}  {(Noticed ? $"yes {TimesNoticed,3}" : "no"),-7}  {YesNo(Killed),-6}  {(Outcome == LevelOutcome.Unfinished ? "-" : YesNo(Won)),-3}  {GameSeconds,7:0.0}");

    /// <summary>"careless runner: noticed on N of M, killed on K of M, won unseen on U of M".</summary>
    public static string Summary(IReadOnlyCollection<CarelessResult> rows)
    {
        int noticed = 0, killed = 0, unseen = 0;
        foreach (var r in rows)
        {
            if (r.Noticed) noticed++;
            if (r.Killed) killed++;
            if (r.WonUnseen) unseen++;
        }
        int m = rows.Count;
        return $"careless runner: noticed on {noticed} of {m}, killed on {killed} of {m}, won unseen on {unseen} of {m}";
    }

    static string YesNo(bool b) => b ? "yes" : "no";
}

/// <summary>Plays the careless runner headless, each level in a fresh world with a temporary data folder (as the bot's runs).</summary>
public static class CarelessRun
{
    /// <summary>Plays one level from its menu until the complete or fail window shows, or the game-time bound runs out.</summary>
    public static CarelessResult PlayLevel(int level, AutoplayOptions? options = null)
    {
        options ??= new AutoplayOptions();
        lock (AutoplayRunner.OneAtATime)
        {
            string data = Directory.CreateTempSubdirectory("hush-careless-").FullName;
            try
            {
                using var host = AutoplayRunner.StartWorld(level, options, data);
                return PlayOne(host, level, options);
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    public static List<CarelessResult> PlayLevels(IEnumerable<int> levels, AutoplayOptions? options = null, Action<CarelessResult>? each = null)
    {
        var results = new List<CarelessResult>();
        foreach (int level in levels)
        {
            var r = PlayLevel(level, options);
            each?.Invoke(r);
            results.Add(r);
        }
        return results;
    }

    static CarelessResult PlayOne(HeadlessHost host, int level, AutoplayOptions options)
    {
        var runner = new CarelessRunner();
        int maxFrames = (int)MathF.Ceiling(options.MaxSeconds / options.FrameTime);
        string doing = "";
        for (int frame = 0; frame < maxFrames; frame++)
        {
            runner.Update(host.World);
            host.Step();
            options.EachFrame?.Invoke(host.World);
            if (options.Trace != null && (runner.Doing != doing || frame % 60 == 0))
            {
                doing = runner.Doing;
                var p = runner.View.PlayerPosition;
                options.Trace(FormattableString.Invariant($"{frame * options.FrameTime,7:0.00}s ({p.X:0.0}, {p.Z:0.0}) {doing} | noticed {runner.TimesNoticed}, enemies {runner.View.Enemies.Count}, loot {runner.View.Loot.Count}, health {runner.View.PlayerHealth:0.00}"));
            }
            if (runner.View.Complete.Shown || runner.View.Fail.Shown)
            {
                var outcome = runner.View.Complete.Shown ? LevelOutcome.Won : LevelOutcome.Lost;
                return new CarelessResult(level, outcome, (frame + 1) * options.FrameTime, runner.TimesNoticed);
            }
            // a proof asks only whether it wins unseen: once noticed, the rest is not needed
            if (options.StopWhenNoticed && runner.TimesNoticed > 0)
                return new CarelessResult(level, LevelOutcome.Unfinished, (frame + 1) * options.FrameTime, runner.TimesNoticed);
        }
        return new CarelessResult(level, LevelOutcome.Unfinished, maxFrames * options.FrameTime, runner.TimesNoticed);
    }
}

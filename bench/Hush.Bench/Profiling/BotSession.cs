using System.Diagnostics;
using Hush.Autoplay;

namespace Hush.Bench.Profiling;

/// <summary>What a bot session did and the collections of each generation while it played.</summary>
readonly record struct BotSessionFigures(double GameMinutes, int Levels, int Won, int Gen0, int Gen1, int Gen2, double WallSeconds);

/// <summary>
/// The playtest bot plays on from level 0 in one headless world through the game's own flow (Next
/// after a win, Restart after a loss) for a stretch of game time, as a long sitting would; counts
/// the garbage collections meanwhile. No collection is forced: any gen-2 one is the game's own.
/// </summary>
static class BotSession
{
    public static BotSessionFigures Play(double minutes)
    {
        string data = Directory.CreateTempSubdirectory("hush-bench-bot-").FullName;
        try
        {
            var options = new AutoplayOptions();
            // the profile's earlier worlds (the 100 stand-ins among them) are garbage by now; they are not the session's
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var host = AutoplayRunner.StartWorld(0, options, data);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            int levels = 0, won = 0;
            while (host.World.Clock.Elapsed < minutes * 60)
            {
                var rows = AutoplayRunner.PlaySession(host, 1, options);
                if (rows.Count == 0) break;
                levels++;
                if (rows[0].Won) won++;
                if (rows[0].Outcome == LevelOutcome.Unfinished) break;
            }
            return new BotSessionFigures(host.World.Clock.Elapsed / 60, levels, won,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}

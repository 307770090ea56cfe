/*
 * Judges a finished profiling run against fixed limits and formats the verdict as text. Print
 * gathers rows of figure, value, limit and unit, then one loop tests, counts and formats them
 * alike, so a new goal needs only a new row. The limits are upper bounds, so a figure where more
 * is better would not fit.
 */
using System.Globalization;
using System.Text;

namespace Hush.Bench.Profiling;

/// <summary>One cone's rebuild against the bare Jitter2 casts it needs, and its bytes per rebuild.</summary>
readonly record struct ConeFigures(double Ratio, double RebuildUs, double BareUs, double BytesPerRebuild);

/// <summary>One row per goal: the figure, its goal, the ratio, met or missed; then "N passed, N failed".</summary>
static class GoalTable
{
    public static string Print(FrameReport bare, FrameReport stressed, List<FrameReport> all, LevelLoads loads, ConeFigures? cone,
        BotSessionFigures? session, long peakBytes)
    {
        // Sums over all the reports, so a run at an extra stress level counts here too, though its
        // frame times get no row.
        int gen2 = 0;
        foreach (var r in all) gen2 += r.Gen2;
        var (longestLevel, longestMs) = loads.Longest;
        var rows = new List<(string figure, double value, double goal, string unit)>
        {
            ($"frame median, level {bare.Level}", bare.Median, 1.0, "ms"),
            ($"frame p99, level {bare.Level}", bare.P99, 2.0, "ms"),
            ($"frame median, level {stressed.Level} + {stressed.Stress} stand-ins", stressed.Median, 8.0, "ms"),
            ($"bytes per frame, level {bare.Level}", bare.MeanBytes, 0, "B"),
            ($"bytes per frame, level {stressed.Level} + {stressed.Stress} stand-ins", stressed.MeanBytes, 0, "B"),
        };
        // Without cone figures or a bot session their rows are left out, and count neither as
        // passed nor as failed.
        if (cone is ConeFigures c)
        {
            rows.Add(("cone rays over bare Jitter2 casts", c.Ratio, 1.2, "x"));
            rows.Add(("bytes per cone rebuild", c.BytesPerRebuild, 0, "B"));
        }
        rows.Add(($"level load, longest (level {longestLevel})", longestMs, 50.0, "ms"));
        // Bytes become units of 1024 x 1024, so the limit of 250 is 262,144,000 bytes.
        rows.Add(("peak working set", peakBytes / (1024.0 * 1024.0), 250.0, "MB"));
        rows.Add(("gen-2 collections while measuring", gen2, 0, ""));
        if (session is BotSessionFigures b)
            rows.Add((string.Create(CultureInfo.InvariantCulture, $"gen-2 collections, {b.GameMinutes:0.0}-minute bot session"), b.Gen2, 0, ""));

        var text = new StringBuilder();
        text.AppendLine("desktop goals (60 fps at <= 8 ms of CPU per frame, first frame <= 1.0 s): Hush.Desktop --render-bench, --measure-startup");
        text.AppendLine("goal                                              value       goal   ratio  result");
        int passed = 0, failed = 0;
        foreach (var (figure, value, goal, unit) in rows)
        {
            // Meeting the limit exactly passes. A limit of 0 tolerates nothing: a mean of 0.5 B
            // per frame is missed.
            bool met = value <= goal;
            if (met) passed++; else failed++;
            // A zero limit has no ratio, hence the dash; 6 ms against 8 ms shows 0.75.
            string ratio = goal > 0 ? (value / goal).ToString("F2", CultureInfo.InvariantCulture) : "-";
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{figure,-44} {value,9:F3} {unit,-2} {goal,7:F1} {unit,-2} {ratio,5}  {(met ? "met" : "missed")}"));
        }
        text.Append(CultureInfo.InvariantCulture, $"{passed} passed, {failed} failed");
        return text.ToString();
    }
}

using System.Globalization;
using System.Text;

namespace Hush.Bench.Profiling;

/// <summary>One row per headless goal: the figure, its goal, the ratio, met or missed; then "goals: N met, N missed".</summary>
static class GoalTable
{
    public static string Print(FrameReport bare, FrameReport stressed, List<FrameReport> all)
    {
        double levelLoad = 0;
        int gen2 = 0;
        foreach (var r in all)
        {
            levelLoad = Math.Max(levelLoad, r.LevelMs);
            gen2 += r.Gen2;
        }
        gen2 = Math.Max(gen2, bare.Gen2 + stressed.Gen2);
        var rows = new (string figure, double value, double goal, string unit)[]
        {
            ($"frame median, level {bare.Level}", bare.Median, 1.0, "ms"),
            ($"frame p99, level {bare.Level}", bare.P99, 2.0, "ms"),
            ($"frame median, level {stressed.Level} + {stressed.Stress} stand-ins", stressed.Median, 8.0, "ms"),
            ($"bytes per frame, level {bare.Level}", bare.MeanBytes, 0, "B"),
            ($"bytes per frame, level {stressed.Level} + {stressed.Stress} stand-ins", stressed.MeanBytes, 0, "B"),
            ("level load (longest)", levelLoad, 50.0, "ms"),
            ("gen-2 collections while measuring", gen2, 0, ""),
        };
        var text = new StringBuilder();
        text.AppendLine("goal                                              value       goal   ratio  result");
        int passed = 0, failed = 0;
        foreach (var (figure, value, goal, unit) in rows)
        {
            bool met = value <= goal;
            if (met) passed++; else failed++;
            string ratio = goal > 0 ? (value / goal).ToString("F2", CultureInfo.InvariantCulture) : "-";
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{figure,-44} {value,9:F3} {unit,-2} {goal,7:F1} {unit,-2} {ratio,5}  {(met ? "met" : "missed")}"));
        }
        text.Append(CultureInfo.InvariantCulture, $"goals: {passed} met, {failed} missed");
        return text.ToString();
    }
}

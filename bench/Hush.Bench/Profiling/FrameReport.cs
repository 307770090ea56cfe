/*
 * Turns the raw samples of one profiling run into the statistics the goal table reads and the text
 * row the console shows. The two arrays are kept as handed in, and the statistics are worked out
 * again on every read. Both need at least one frame, since an empty array has no maximum or mean.
 */
using System.Globalization;

namespace Hush.Bench.Profiling;

/// <summary>One level's figures; times in milliseconds, allocations in bytes per measured frame.</summary>
sealed class FrameReport(int level, int stress, int entities, double sceneMs, double levelMs, string status,
    double[] times, long[] bytes, (int gen0, int gen1, int gen2) collections, int drawItems)
{
    public const string Header =
        "level stress entities items status | scene load ms  level load ms | frame median ms  p99  max | alloc B/frame mean  max  frames>0 | gen0 gen1 gen2";

    public int Level => level;
    public int Stress => stress;
    public int Entities => entities;
    public double LevelMs => levelMs;
    public double Median => Percentile(Sorted, 0.5);
    public double P99 => Percentile(Sorted, 0.99);
    public int Gen2 => collections.gen2;

    public double MeanBytes
    {
        get
        {
            long total = 0;
            foreach (long b in bytes) total += b;
            return (double)total / bytes.Length;
        }
    }

    double[] Sorted
    {
        get
        {
            // Sorts a copy, so that times stays in frame order, still matching bytes index by
            // index.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            return sorted;
        }
    }

    public string Row()
    {
        var sorted = Sorted;
        long max = 0;
        int allocating = 0;
        foreach (long b in bytes)
        {
            if (b > max) max = b;
            if (b > 0) allocating++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{level,5} {stress,6} {entities,8} {drawItems,5} {status,6} | {sceneMs,13:F1} {levelMs,14:F2} | {Median,15:F3} {P99,6:F3} {sorted[^1],6:F3} | {MeanBytes,18:F1} {max,5} {allocating,9} | {collections.gen0,4} {collections.gen1,4} {collections.gen2,4}");
    }

    /// <summary>
    /// Picks a real sample without interpolating: 600 frames at q = 0.5 give index 300, the upper
    /// of the two middle ones. The Min keeps q = 1 inside the array.
    /// </summary>
    static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}

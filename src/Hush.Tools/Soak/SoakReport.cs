using System.Globalization;

/// <summary>The outcome of a soak: what was played, the counts and heap sizes seen, and every problem found.</summary>
public sealed class SoakReport
{
    public int Played { get; internal set; }
    public int Won { get; internal set; }
    public int Lost { get; internal set; }
    /// <summary>Attempts given up at the time limit (restarted from the pause menu).</summary>
    public int Unfinished { get; internal set; }
    public double GameSeconds { get; internal set; }
    /// <summary>The counts at each level's first load, by template number.</summary>
    public SortedDictionary<int, SoakCounts> Baselines { get; } = new();
    public SoakCounts LastCounts { get; internal set; }
    /// <summary>Managed heap after a full collection at every level start, in bytes.</summary>
    public List<long> Heap { get; } = new();
    /// <summary>The index of the heap figure the others are judged against: the second level start (0 until there is one).</summary>
    public int WarmIndex { get; internal set; }
    public List<string> Problems { get; } = new();
    /// <summary>The state hash the soak ended in.</summary>
    public ulong EndHash { get; internal set; }
    public bool Passed => Problems.Count == 0 && Played > 0;

    public IEnumerable<string> Summary()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"soak: {Played} levels played, {Won} won, {Lost} lost, {Unfinished} unfinished, {GameSeconds / 60:0.0} minutes of game time");
        foreach (var (level, counts) in Baselines)
            yield return string.Create(c, $"soak: Level_{level} loads with {counts}");
        if (Heap.Count > 0)
            yield return WarmIndex > 0
                ? string.Create(c, $"soak: heap {Mb(Heap[WarmIndex])} MB at start (warm), {Mb(Heap[^1])} MB at end, {Mb(Max())} MB at most")
                : string.Create(c, $"soak: heap {Mb(Heap[0])} MB at the only level start; not judged");
        foreach (var p in Problems) yield return "soak: " + p;
        if (Played == 0 && Problems.Count == 0)
            yield return string.Create(c, $"soak: no level was played to its end in {GameSeconds:0.0} s of game time; give it more minutes (a level takes about one)");
        yield return Passed ? "soak passed" : "soak failed";
    }

    long Max()
    {
        long m = 0;
        foreach (long h in Heap) m = Math.Max(m, h);
        return m;
    }

    internal static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}

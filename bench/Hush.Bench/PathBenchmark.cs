using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// Path planning on the 40 x 60 m level at 0.2 m cells (200 x 300 cells): of 200 seeded
/// start/goal pairs (goals clamped into the start's region, as agents do), the one whose search
/// expands the median number of cells ("Median") and the one expanding the most ("Worst"); each
/// is a full plan (line test, A*, smoothing). Bake is a bake of every cell of the level.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmark
{
    HeadlessHost _host = null!;
    NavSurface _surface = null!;
    PathFinder _paths = null!;
    readonly List<Vector3> _corners = new(64);
    (Vector3 start, Vector3 goal) _median, _worst;
    public int Corners;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _surface = BenchLevels.NavLevel(new Random(11));
        _host.Step(2);
        _surface.EnsureBaked();
        _paths = new PathFinder();
        var grid = _surface.Grid!;
        var random = new Random(12);
        var runs = new List<(int expanded, Vector3 start, Vector3 goal)>();
        while (runs.Count < 200)
        {
            var a = BenchLevels.RandomFloorPoint(random);
            var b = BenchLevels.RandomFloorPoint(random);
            // As an agent does: stand on the grid, then clamp the goal into the region it can reach.
            int ca = grid.NearestWalkable(a, 2f, 0.5f, 0.5f);
            if (ca < 0) continue;
            int cb = grid.NearestForPoint(b, float.MaxValue, 0.75f, grid.Region[ca]);
            if (cb < 0) continue;
            a = grid.Center(ca);
            b = grid.Center(cb);
            bool straight = grid.LineClear(a, b);
            _paths.FindPath(grid, a, b, ca, cb, _corners);
            runs.Add((straight ? 0 : _paths.LastExpanded, a, b));
        }
        runs.Sort((x, y) => x.expanded.CompareTo(y.expanded));
        _median = (runs[100].start, runs[100].goal);
        _worst = (runs[^1].start, runs[^1].goal);
        Console.WriteLine($"// grid {grid.Width} x {grid.Depth}; expanded cells: median {runs[100].expanded}, worst {runs[^1].expanded}; " +
                          $"straight lines {runs.FindAll(r => r.expanded == 0).Count} of 200");
    }

    int Plan((Vector3 start, Vector3 goal) pair)
    {
        var grid = _surface.Grid!;
        _paths.FindPath(grid, pair.start, pair.goal, grid.CellAt(pair.start), grid.CellAt(pair.goal), _corners);
        return Corners = _corners.Count;
    }

    [Benchmark]
    public int Median() => Plan(_median);

    [Benchmark]
    public int Worst() => Plan(_worst);

    [Benchmark]
    public int Bake()
    {
        World.Current = _host.World;
        var g = _surface.Grid!;
        // A dirty box over the whole level re-bakes every cell, as the first bake does.
        _surface.NoteChanged(new Vector3(g.OriginX, -1, g.OriginZ), new Vector3(g.OriginX + g.Width * g.CellSize, 2, g.OriginZ + g.Depth * g.CellSize));
        _surface.EnsureBaked();
        return _surface.BakeCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

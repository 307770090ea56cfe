namespace Hush.Autoplay;

/// <summary>
/// Shortest walks from the character over the floor grid that keep out of every fan at the time
/// the character would pass (Dijkstra with arrival times at full run), kept apart from fans it
/// would not meet by a small toll, so routes give them a wide berth. Asked afterwards: how far,
/// how soon, and by which way to any cell.
/// </summary>
public sealed class RoutePlanner
{
    public const float RunSpeed = 1.5f;
    const float PassBefore = 0.35f, PassAfter = 0.8f, NearFanToll = 0.8f, AvoidToll = 12f;

    public float[] Distance = [];
    public int[] Parent = [];
    public int Start = -1;
    readonly PriorityQueue<int, float> _open = new();
    FloorGrid _grid = null!;

    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    public float TimeTo(int cell) => Distance[cell] / RunSpeed;
    public bool Reached(int cell) => cell >= 0 && float.IsFinite(Distance[cell]);

    /// <summary>
    /// Plans from the cell at `from`; `allowAvoid` makes noisy ground and alarms cheaper to cross (when
    /// fleeing), `heedless` makes them cost nothing extra (a player who does not care what they wake).
    /// </summary>
    public void Plan(FloorGrid grid, SightField sight, Vector3 from, bool allowAvoid, float limit = float.MaxValue, bool heedless = false)
    {
        _grid = grid;
        int n = grid.Count;
        if (Distance.Length != n) { Distance = new float[n]; Parent = new int[n]; }
        Array.Fill(Distance, float.PositiveInfinity);
        Start = grid.CellOf(from);
        if (Start < 0 || !grid.Walkable[Start]) Start = grid.NearestWalkable(from);
        if (Start < 0) return;
        Distance[Start] = 0;
        Parent[Start] = -1;
        _open.Clear();
        _open.Enqueue(Start, 0);
        while (_open.TryDequeue(out int c, out float dc))
        {
            if (dc > Distance[c]) continue;
            if (dc > limit) break;
            int cx = c % grid.Width, cz = c / grid.Width;
            for (int k = 0; k < 8; k++)
            {
                int x = cx + Dx[k], z = cz + Dz[k];
                if (!grid.InBounds(x, z)) continue;
                int m = grid.Index(x, z);
                if (!grid.Walkable[m]) continue;
                // no cutting corners past a box
                if (k >= 4 && (!grid.Walkable[grid.Index(x, cz)] || !grid.Walkable[grid.Index(cx, z)])) continue;
                float step = k < 4 ? FloorGrid.Cell : FloorGrid.Cell * 1.41421356f;
                float arrive = (dc + step) / RunSpeed;
                byte bits = sight.Bits[m];
                if (bits != 0)
                {
                    if ((bits & SightField.Window(arrive - PassBefore, arrive + PassAfter)) != 0) continue;
                    step += NearFanToll * FloorGrid.Cell;
                }
                // noisy ground and alarm bells: crossed only when there is no other way (or to get off them)
                if (!heedless && grid.Avoid[m] && !grid.Avoid[c]) step += allowAvoid ? AvoidToll * 0.2f : AvoidToll;
                float nd = dc + step;
                if (nd < Distance[m])
                {
                    Distance[m] = nd;
                    Parent[m] = c;
                    _open.Enqueue(m, nd);
                }
            }
        }
    }

    /// <summary>Whether standing on the cell from arrival on stays out of every fan guessed (never on noisy ground or at a bell).</summary>
    public bool SafeToStay(SightField sight, int cell)
    {
        if (!Reached(cell) || _grid.Avoid[cell]) return false;
        byte bits = sight.Bits[cell];
        return (bits & SightField.Window(TimeTo(cell) - PassBefore, SightField.Horizon)) == 0;
    }

    /// <summary>The point to steer at now on the way to the cell: the farthest of the route's next cells reachable in a straight line.</summary>
    public Vector3 SteerPoint(int goal, Vector3 from, float look = 1.4f)
    {
        var g = _grid;
        // walk the route back from the goal and keep the cells from the start on
        _route.Clear();
        for (int c = goal; c >= 0; c = Parent[c]) _route.Add(c);
        _route.Reverse();
        var best = g.Centre(goal);
        if (_route.Count <= 1) return best;
        best = g.Centre(_route[1]);
        for (int i = 1; i < _route.Count; i++)
        {
            var p = g.Centre(_route[i]);
            if (Vector2.Distance(new(p.X, p.Z), new(from.X, from.Z)) > look) break;
            if (!g.LineWalkable(from, p, true)) break;
            best = p;
        }
        return best;
    }

    readonly List<int> _route = new();
}

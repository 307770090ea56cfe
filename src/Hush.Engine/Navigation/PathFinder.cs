namespace Hush.Engine;

/// <summary>
/// A* over a NavGrid's links (eight neighbours, no corner cutting) with the octile distance as
/// heuristic (ties broken towards the goal), then line-of-sight smoothing into corners, tested
/// where the cell path turns. A goal in another region is not searched for at all; the path then
/// ends at the start. Buffers grow with the largest grid seen and are reused, so a search
/// allocates nothing in steady state.
/// </summary>
internal sealed class PathFinder
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);
    // A hair over 1: among equal costs the cell nearer the goal goes first, which spares most of an open field.
    const float TieBreak = 1.0001f;

    float[] _g = [];
    int[] _parent = [];
    /// <summary>Per cell: 2s when reached in search s, 2s + 1 once expanded; older values mean untouched.</summary>
    int[] _stamp = [];
    /// <summary>Per cell: its place in the heap while open.</summary>
    int[] _heapIndex = [];
    int _search;
    int[] _heap = [];
    float[] _heapKey = [];
    int _heapCount;
    readonly int[] _offset = new int[8];
    readonly List<int> _cells = new(256);

    /// <summary>Cells expanded by the last search; for benchmarks.</summary>
    public int LastExpanded { get; private set; }

    void EnsureCapacity(int cells)
    {
        if (_g.Length >= cells) return;
        _g = new float[cells];
        _parent = new int[cells];
        _stamp = new int[cells];
        _heapIndex = new int[cells];
        _heap = new int[cells];
        _heapKey = new float[cells];
        _search = 0;
    }

    /// <summary>
    /// Writes the corners from start to goal (the start itself left out, the goal last) into
    /// corners. Returns false when the goal was out of reach; the corners then lead to the
    /// nearest reachable point.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector3 start, Vector3 goal, int startCell, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (startCell == goalCell || grid.LineClear(start, goal))
        {
            corners.Add(goal);
            return true;
        }
        int end = grid.Region[startCell] != 0 && grid.Region[startCell] == grid.Region[goalCell] ? Search(grid, startCell, goalCell) : NoSearch(startCell);
        bool reached = end == goalCell;
        _cells.Clear();
        for (int c = end; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        var target = reached ? goal : grid.Center(end);
        Smooth(grid, start, target, corners);
        return reached;
    }

    int NoSearch(int start)
    {
        EnsureCapacity(start + 1);
        _parent[start] = -1;
        LastExpanded = 0;
        return start;
    }

    int Search(NavGrid grid, int start, int goal)
    {
        EnsureCapacity(grid.Count);
        if (++_search >= int.MaxValue / 2) { Array.Clear(_stamp); _search = 1; }
        int open = 2 * _search, closed = open + 1;
        int w = grid.Width;
        for (int d = 0; d < 8; d++) _offset[d] = NavGrid.Dz[d] * w + NavGrid.Dx[d];
        var links = grid.Links;
        _heapCount = 0;
        int gx = grid.X(goal), gz = grid.Z(goal);
        _g[start] = 0;
        _parent[start] = -1;
        _stamp[start] = open;
        Push(start, TieBreak * Heuristic(grid.X(start), grid.Z(start), gx, gz));
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int current = Pop();
            _stamp[current] = closed;
            expanded++;
            if (current == goal) { best = goal; break; }
            int cz = current / w, cx = current - cz * w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = current; }
            int l = links[current];
            float gCurrent = _g[current];
            for (int d = 0; d < 8; d++)
            {
                if ((l & (1 << d)) == 0) continue;
                int n = current + _offset[d];
                int stamp = _stamp[n];
                if (stamp == closed) continue;
                float g = gCurrent + (d >= 4 ? Sqrt2 : 1f);
                if (stamp == open)
                {
                    if (g >= _g[n]) continue;
                    _g[n] = g;
                    _parent[n] = current;
                    DecreaseKey(n, g + TieBreak * Heuristic(cx + NavGrid.Dx[d], cz + NavGrid.Dz[d], gx, gz));
                }
                else
                {
                    _stamp[n] = open;
                    _g[n] = g;
                    _parent[n] = current;
                    Push(n, g + TieBreak * Heuristic(cx + NavGrid.Dx[d], cz + NavGrid.Dz[d], gx, gz));
                }
            }
        }
        LastExpanded = expanded;
        return best;
    }

    /// <summary>The next cell after k where the path changes direction (or the last cell).</summary>
    int NextTurn(NavGrid grid, int k)
    {
        int n = _cells.Count;
        if (k >= n - 1) return n;
        int dx = grid.X(_cells[k + 1]) - grid.X(_cells[k]), dz = grid.Z(_cells[k + 1]) - grid.Z(_cells[k]);
        int j = k + 1;
        while (j + 1 < n && grid.X(_cells[j + 1]) - grid.X(_cells[j]) == dx && grid.Z(_cells[j + 1]) - grid.Z(_cells[j]) == dz) j++;
        return j;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + Sqrt2 * lo;
    }

    /// <summary>
    /// Greedy string pulling: from each corner, walk the cell path while the corner still sees the
    /// next turn of it (cells on a straight run are seen when the turns at both ends are).
    /// </summary>
    void Smooth(NavGrid grid, Vector3 start, Vector3 target, List<Vector3> corners)
    {
        var anchor = start;
        int i = 0;
        int n = _cells.Count;
        while (i < n - 1)
        {
            if (grid.LineClear(anchor, target)) break;
            int k = i + 1;
            for (int next = NextTurn(grid, k); next < n && grid.LineClear(anchor, grid.Center(_cells[next])); next = NextTurn(grid, next)) k = next;
            // Between the last turn seen and the first one not seen, go as far as the sight reaches.
            while (k + 1 < n && grid.LineClear(anchor, grid.Center(_cells[k + 1]))) k++;
            var corner = grid.Center(_cells[k]);
            if (k >= n - 1)
            {
                // The goal's cell is in sight but the goal point is not: go through the cell's centre.
                if (Vector3.DistanceSquared(corner, target) > 1e-8f) corners.Add(corner);
                break;
            }
            corners.Add(corner);
            anchor = corner;
            i = k;
        }
        corners.Add(target);
    }

    // ---------------------------------------------------------------- binary heap of open cells, keyed by f

    void Push(int cell, float key)
    {
        int i = _heapCount++;
        SiftUp(i, cell, key);
    }

    void DecreaseKey(int cell, float key) => SiftUp(_heapIndex[cell], cell, key);

    void SiftUp(int i, int cell, float key)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            Place(i, _heap[p], _heapKey[p]);
            i = p;
        }
        Place(i, cell, key);
    }

    int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heap[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int c = r < last && _heapKey[r] < _heapKey[l] ? r : l;
                if (_heapKey[c] >= key) break;
                Place(i, _heap[c], _heapKey[c]);
                i = c;
            }
            Place(i, cell, key);
        }
        return top;
    }

    void Place(int i, int cell, float key)
    {
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapIndex[cell] = i;
    }
}

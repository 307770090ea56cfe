namespace Hush.Engine;

/// <summary>
/// A* over a NavGrid with eight neighbours (a diagonal step needs both side cells open) and the
/// octile distance as heuristic, then line-of-sight smoothing into corners. When the goal cannot
/// be reached the path ends at the reached cell nearest the goal. Buffers grow with the largest
/// grid seen and are reused, so a search allocates nothing in steady state.
/// </summary>
internal sealed class PathFinder
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);
    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    float[] _g = [];
    int[] _parent = [];
    int[] _seen = [];     // search number in which the cell was last reached
    int[] _closed = [];
    int _search;
    int[] _heap = new int[256];
    float[] _heapKey = new float[256];
    int _heapCount;
    readonly List<int> _cells = new(256);

    /// <summary>Cells expanded by the last search; for benchmarks.</summary>
    public int LastExpanded { get; private set; }

    void EnsureCapacity(int cells)
    {
        if (_g.Length >= cells) return;
        _g = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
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
        int end = Search(grid, startCell, goalCell);
        bool reached = end == goalCell;
        _cells.Clear();
        for (int c = end; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        var target = reached ? goal : grid.Center(end);
        Smooth(grid, start, target, corners);
        return reached;
    }

    int Search(NavGrid grid, int start, int goal)
    {
        EnsureCapacity(grid.Count);
        if (++_search == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _search = 1; }
        int s = _search;
        _heapCount = 0;
        int gx = grid.X(goal), gz = grid.Z(goal);
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = s;
        Push(start, Heuristic(grid.X(start), grid.Z(start), gx, gz));
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current] == s) continue;
            _closed[current] = s;
            expanded++;
            if (current == goal) { best = goal; break; }
            int cx = grid.X(current), cz = grid.Z(current);
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH || (h == bestH && _g[current] < _g[best])) { bestH = h; best = current; }
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + Dx[d], nz = cz + Dz[d];
                if (!grid.IsWalkable(nx, nz)) continue;
                int n = grid.Index(nx, nz);
                if (_closed[n] == s || !grid.Connected(current, n)) continue;
                if (d >= 4)
                {
                    // No corner cutting: both orthogonal neighbours must be open and connected.
                    int a = grid.Index(nx, cz), b = grid.Index(cx, nz);
                    if (!grid.Walkable[a] || !grid.Walkable[b] || !grid.Connected(current, a) || !grid.Connected(current, b)) continue;
                }
                float g = _g[current] + (d >= 4 ? Sqrt2 : 1f);
                if (_seen[n] == s && g >= _g[n]) continue;
                _seen[n] = s;
                _g[n] = g;
                _parent[n] = current;
                Push(n, g + Heuristic(nx, nz, gx, gz));
            }
        }
        LastExpanded = expanded;
        return best;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + Sqrt2 * lo;
    }

    /// <summary>Greedy string pulling: from each corner, walk the cell path while the corner still sees the next cell.</summary>
    void Smooth(NavGrid grid, Vector3 start, Vector3 target, List<Vector3> corners)
    {
        var anchor = start;
        int i = 0;
        int n = _cells.Count;
        while (i < n - 1)
        {
            if (grid.LineClear(anchor, target)) break;
            int k = i + 1;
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

    // ---------------------------------------------------------------- binary heap of (key, cell)

    void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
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
                _heap[i] = _heap[c];
                _heapKey[i] = _heapKey[c];
                i = c;
            }
            _heap[i] = cell;
            _heapKey[i] = key;
        }
        return top;
    }
}

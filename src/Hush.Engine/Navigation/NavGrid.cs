namespace Hush.Engine;

/// <summary>
/// A 2.5-D walkability grid over the XZ plane: each cell has the height of the ground under its
/// centre (NaN where there is none) and a walkable flag (ground there, gentle enough, and no
/// obstacle within the agent radius). Neighbouring walkable cells connect when their heights
/// differ by at most the step height; a diagonal link also needs both side cells linked. Links
/// are kept as eight bits per cell, and every cell knows its region (cells linked to each other),
/// so a search never floods the grid looking for a goal it cannot reach.
/// </summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, CellSize, StepHeight;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    /// <summary>Bit d: a step to neighbour d (see Dx, Dz) is allowed.</summary>
    public readonly byte[] Links;
    /// <summary>Region of each walkable cell (1, 2, ...); 0 for cells no agent can stand on.</summary>
    public readonly int[] Region;

    /// <summary>Neighbour offsets: four sides, then four diagonals.</summary>
    public static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    public static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    int[] _queue = [];

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
        Links = new byte[width * depth];
        Region = new int[width * depth];
        Array.Fill(Height, float.NaN);
    }

    public static int Direction(int dx, int dz) => dz == 0 ? (dx > 0 ? 0 : 1) : dx == 0 ? (dz > 0 ? 2 : 3) : dx > 0 ? (dz > 0 ? 4 : 5) : (dz > 0 ? 6 : 7);

    public bool Linked(int from, int direction) => (Links[from] & (1 << direction)) != 0;

    /// <summary>Recomputes the links of the cells in the rectangle and its border, then every region.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs once per bake: see NavGridBaker.Bake
    public void Relink(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(x0 - 1, 0); z0 = Math.Max(z0 - 1, 0);
        x1 = Math.Min(x1 + 1, Width - 1); z1 = Math.Min(z1 + 1, Depth - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                byte links = 0;
                if (Walkable[i])
                {
                    for (int d = 0; d < 4; d++)
                        if (Open(i, x + Dx[d], z + Dz[d])) links |= (byte)(1 << d);
                    for (int d = 4; d < 8; d++)
                    {
                        int ox = Direction(Dx[d], 0), oz = Direction(0, Dz[d]);
                        if ((links & (1 << ox)) != 0 && (links & (1 << oz)) != 0 && Open(i, x + Dx[d], z + Dz[d])
                            && Connected(Index(x + Dx[d], z), Index(x + Dx[d], z + Dz[d])) && Connected(Index(x, z + Dz[d]), Index(x + Dx[d], z + Dz[d])))
                            links |= (byte)(1 << d);
                    }
                }
                Links[i] = links;
            }
        FillRegions();
    }

    bool Open(int from, int x, int z) => IsWalkable(x, z) && Connected(from, Index(x, z));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void FillRegions()
    {
        Array.Clear(Region);
        if (_queue.Length < Count) _queue = new int[Count];
        int region = 0;
        for (int start = 0; start < Count; start++)
        {
            if (!Walkable[start] || Region[start] != 0) continue;
            region++;
            int head = 0, tail = 0;
            _queue[tail++] = start;
            Region[start] = region;
            while (head < tail)
            {
                int c = _queue[head++];
                int cx = X(c), cz = Z(c);
                for (int d = 0; d < 4; d++)
                {
                    if (!Linked(c, d)) continue;
                    int n = Index(cx + Dx[d], cz + Dz[d]);
                    if (Region[n] != 0) continue;
                    Region[n] = region;
                    _queue[tail++] = n;
                }
            }
        }
    }

    public int Count => Width * Depth;

    public int Index(int x, int z) => z * Width + x;
    public int X(int index) => index % Width;
    public int Z(int index) => index / Width;
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public float CellX(float worldX) => (worldX - OriginX) / CellSize;
    public float CellZ(float worldZ) => (worldZ - OriginZ) / CellSize;

    /// <summary>The cell holding the point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor(CellX(p.X)), z = (int)MathF.Floor(CellZ(p.Z));
        return InBounds(x, z) ? Index(x, z) : -1;
    }

    /// <summary>Centre of the cell on its ground.</summary>
    public Vector3 Center(int index) =>
        new(OriginX + (X(index) + 0.5f) * CellSize, Height[index], OriginZ + (Z(index) + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[Index(x, z)];

    public bool Connected(int a, int b) => MathF.Abs(Height[a] - Height[b]) <= StepHeight;

    /// <summary>
    /// The walkable cell nearest the point (by horizontal distance to its centre) whose ground lies
    /// at most maxAbove above and maxBelow below the point, searched ring by ring up to
    /// maxDistance; -1 if none. A point already in such a cell gets that cell.
    /// </summary>
    public int NearestWalkable(Vector3 p, float maxDistance, float maxAbove, float maxBelow, int region = 0)
    {
        float fx = CellX(p.X), fz = CellZ(p.Z);
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        if (IsWalkable(cx, cz) && Fits(Height[Index(cx, cz)], p.Y, maxAbove, maxBelow) && (region == 0 || Region[Index(cx, cz)] == region))
            return Index(cx, cz);
        // Points off the grid start their search from the nearest edge cell.
        int sx = Math.Clamp(cx, 0, Width - 1), sz = Math.Clamp(cz, 0, Depth - 1);
        float offGrid = MathF.Sqrt(Sq(MathF.Max(0, MathF.Max(-fx, fx - Width))) + Sq(MathF.Max(0, MathF.Max(-fz, fz - Depth)))) * CellSize;
        int maxRing = (int)MathF.Min(MathF.Ceiling(MathF.Max(0, maxDistance - offGrid) / CellSize) + 1, Math.Max(Width, Depth));
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int z = sz - ring; z <= sz + ring; z++)
            {
                bool edgeRow = z == sz - ring || z == sz + ring;
                int stepX = edgeRow ? 1 : 2 * ring;
                for (int x = sx - ring; x <= sx + ring; x += Math.Max(stepX, 1))
                {
                    if (!IsWalkable(x, z)) continue;
                    int i = Index(x, z);
                    if (!Fits(Height[i], p.Y, maxAbove, maxBelow) || (region != 0 && Region[i] != region)) continue;
                    float dx = OriginX + (x + 0.5f) * CellSize - p.X, dz = OriginZ + (z + 0.5f) * CellSize - p.Z;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            // A later ring is at least (ring) cells further out; stop once it cannot beat the best.
            if (best >= 0 && Sq((ring + 0.5f) * CellSize) > bestD) break;
        }
        if (best >= 0 && MathF.Sqrt(bestD) > maxDistance + CellSize) return -1;
        return best;
    }

    /// <summary>
    /// True when the straight segment from a to b stays on walkable, connected cells: every cell it
    /// crosses (both neighbours where it passes exactly through a cell corner) is walkable and
    /// within a step of the one before.
    /// </summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        float ax = CellX(a.X), az = CellZ(a.Z), bx = CellX(b.X), bz = CellZ(b.Z);
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        int prev = Index(x, z);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        int alongX = Direction(stepX, 0), alongZ = Direction(0, stepZ), diagonal = Direction(stepX, stepZ);
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Exactly through a corner: a diagonal step, which needs both side cells open.
                dir = diagonal;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { dir = alongX; x += stepX; tMaxX += tDeltaX; }
            else { dir = alongZ; z += stepZ; tMaxZ += tDeltaZ; }
            if (!InBounds(x, z) || !Linked(prev, dir)) return false;
            prev = Index(x, z);
        }
        return x == ex && z == ez;
    }

    static bool Fits(float ground, float y, float maxAbove, float maxBelow) => ground - y <= maxAbove && y - ground <= maxBelow;

    /// <summary>
    /// Where a point belongs on the grid: ground near its height first, then ground below it
    /// (a point inside or over an obstacle belongs on the floor around it), then anything.
    /// </summary>
    public int NearestForPoint(Vector3 p, float maxDistance, float tolerance, int region = 0)
    {
        int cell = NearestWalkable(p, maxDistance, tolerance, tolerance, region);
        if (cell < 0) cell = NearestWalkable(p, maxDistance, tolerance, float.PositiveInfinity, region);
        if (cell < 0) cell = NearestWalkable(p, maxDistance, float.PositiveInfinity, float.PositiveInfinity, region);
        return cell;
    }

    static float Sq(float v) => v * v;
}

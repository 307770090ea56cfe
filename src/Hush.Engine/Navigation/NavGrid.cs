namespace Hush.Engine;

/// <summary>
/// A 2.5-D walkability grid over the XZ plane: each cell has the height of the ground under its
/// centre (NaN where there is none) and a walkable flag (ground there, gentle enough, and no
/// obstacle within the agent radius). Neighbouring walkable cells connect when their heights
/// differ by at most the step height.
/// </summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, CellSize, StepHeight;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;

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
        Array.Fill(Height, float.NaN);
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
    public int NearestWalkable(Vector3 p, float maxDistance, float maxAbove, float maxBelow)
    {
        float fx = CellX(p.X), fz = CellZ(p.Z);
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        if (IsWalkable(cx, cz) && Fits(Height[Index(cx, cz)], p.Y, maxAbove, maxBelow)) return Index(cx, cz);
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
                    if (!Fits(Height[i], p.Y, maxAbove, maxBelow)) continue;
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
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Exactly through a corner: both side cells must be open, as for a diagonal step.
                if (!Step(prev, x + stepX, z) || !Step(prev, x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!Step(prev, x, z)) return false;
            prev = Index(x, z);
        }
        return x == ex && z == ez;
    }

    static bool Fits(float ground, float y, float maxAbove, float maxBelow) => ground - y <= maxAbove && y - ground <= maxBelow;

    /// <summary>
    /// Where a point belongs on the grid: ground near its height first, then ground below it
    /// (a point inside or over an obstacle belongs on the floor around it), then anything.
    /// </summary>
    public int NearestForPoint(Vector3 p, float maxDistance, float tolerance)
    {
        int cell = NearestWalkable(p, maxDistance, tolerance, tolerance);
        if (cell < 0) cell = NearestWalkable(p, maxDistance, tolerance, float.PositiveInfinity);
        if (cell < 0) cell = NearestWalkable(p, maxDistance, float.PositiveInfinity, float.PositiveInfinity);
        return cell;
    }

    bool Step(int from, int x, int z) => IsWalkable(x, z) && Connected(from, Index(x, z));

    static float Sq(float v) => v * v;
}

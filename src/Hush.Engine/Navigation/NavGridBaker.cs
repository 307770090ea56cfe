namespace Hush.Engine;

/// <summary>
/// Fills a rectangle of grid cells from the level geometry: a ray straight down finds each cell's
/// ground, then every solid piece of level geometry near the rectangle marks the cells where an
/// upright cylinder of the agent's radius, standing on the ground from the step height up to the
/// agent's height, would overlap it.
/// </summary>
internal sealed class NavGridBaker
{
    readonly List<LevelShape> _obstacles = new(64);
    readonly LevelColumns _columns = new();

    /// <summary>Casts the ground rays through the whole dynamic tree instead of the bake's own column index (the reference it must agree with).</summary>
    internal bool UseTreeRays;

    // Bakes run at level loads, once or twice per level, so they never reach the runtime's
    // optimised tier on their own: their loops would run as unoptimised first-call code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Bake(NavGrid grid, PhysicsQueries queries, NavSurface.BakeSettings s, int x0, int z0, int x1, int z1, float top, float bottom)
    {
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, grid.Width - 1); z1 = Math.Min(z1, grid.Depth - 1);
        if (x0 > x1 || z0 > z1) return;
        float minUp = MathF.Cos(s.MaxSlope * MathX.Deg2Rad) - 1e-4f;
        // Every ground ray stays inside this box: down from above the top to below the bottom, up by the agent's height.
        _columns.Build(queries,
            new Vector3(grid.OriginX + x0 * grid.CellSize, bottom - 2f, grid.OriginZ + z0 * grid.CellSize),
            new Vector3(grid.OriginX + (x1 + 1) * grid.CellSize, top + s.AgentHeight + 2f, grid.OriginZ + (z1 + 1) * grid.CellSize));
        var rays = new Rays(queries, _columns, UseTreeRays);

        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = grid.Index(x, z);
                var column = new Vector2(grid.OriginX + (x + 0.5f) * grid.CellSize, grid.OriginZ + (z + 0.5f) * grid.CellSize);
                float h = Ground(rays, column, top, bottom, s.AgentHeight, minUp, out bool walkable);
                grid.Height[i] = h;
                grid.Walkable[i] = walkable;
            }

        float r = s.AgentRadius;
        var min = new Vector3(grid.OriginX + x0 * grid.CellSize - r, bottom - 1f, grid.OriginZ + z0 * grid.CellSize - r);
        var max = new Vector3(grid.OriginX + (x1 + 1) * grid.CellSize + r, top + s.AgentHeight + 1f, grid.OriginZ + (z1 + 1) * grid.CellSize + r);
        queries.QueryLevel(min, max, _obstacles);
        float halfBand = 0.5f * MathF.Max(s.AgentHeight - s.StepHeight, 0.01f);
        var cylinder = new UprightCylinder(r, halfBand);
        foreach (var shape in _obstacles)
        {
            var box = (Min: shape.Min, Max: shape.Max);
            int ox0 = Math.Max(x0, (int)MathF.Floor(grid.CellX(box.Min.X - r)));
            int ox1 = Math.Min(x1, (int)MathF.Floor(grid.CellX(box.Max.X + r)));
            int oz0 = Math.Max(z0, (int)MathF.Floor(grid.CellZ(box.Min.Z - r)));
            int oz1 = Math.Min(z1, (int)MathF.Floor(grid.CellZ(box.Max.Z + r)));
            bool axisBox = shape.IsAxisAlignedBox;
            for (int z = oz0; z <= oz1; z++)
                for (int x = ox0; x <= ox1; x++)
                {
                    int i = grid.Index(x, z);
                    if (!grid.Walkable[i]) continue;
                    float lo = grid.Height[i] + s.StepHeight, hi = grid.Height[i] + s.AgentHeight;
                    if (box.Max.Y <= lo || box.Min.Y >= hi) continue;
                    float cx = grid.OriginX + (x + 0.5f) * grid.CellSize, cz = grid.OriginZ + (z + 0.5f) * grid.CellSize;
                    bool blocked;
                    if (axisBox)
                    {
                        float dx = MathF.Max(MathF.Max(box.Min.X - cx, 0f), cx - box.Max.X);
                        float dz = MathF.Max(MathF.Max(box.Min.Z - cz, 0f), cz - box.Max.Z);
                        blocked = dx * dx + dz * dz < r * r;
                    }
                    else
                    {
                        blocked = shape.Overlaps(in cylinder, new Vector3(cx, lo + halfBand, cz));
                    }
                    if (blocked) grid.Walkable[i] = false;
                }
        }
        _obstacles.Clear();
        _columns.Clear();
        grid.Relink(x0, z0, x1, z1);
    }

    const int MaxLayers = 4;

    /// <summary>
    /// The ground of one column: the lowest surface with room for the agent above it (the floor
    /// under a beam or a roof), else the top surface (the top of a pillar, cut off from the floor).
    /// Surfaces are found top-down, each ray starting just under the last one found.
    /// </summary>
    readonly struct Rays(PhysicsQueries queries, LevelColumns columns, bool tree)
    {
        public bool Cast(Vector3 origin, bool up, float maxDistance, bool reportInside, out float distance, out Vector3 normal) =>
            tree
                ? queries.RayCastLevel(origin, up ? Vector3.UnitY : -Vector3.UnitY, maxDistance, reportInside, out distance, out normal)
                : columns.Cast(origin, up, maxDistance, reportInside, out distance, out normal);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static float Ground(in Rays rays, Vector2 column, float top, float bottom, float agentHeight, float minUp, out bool walkable)
    {
        float y = top + 1f;
        float chosen = float.NaN;
        walkable = false;
        for (int layer = 0; layer < MaxLayers; layer++)
        {
            var origin = new Vector3(column.X, y, column.Y);
            if (!rays.Cast(origin, false, y - bottom + 1f, false, out float d, out var normal)) break;
            float h = y - d;
            // The first surface has open sky; one under it needs the agent's height of free space.
            bool room = layer == 0 || !rays.Cast(new Vector3(column.X, h + 0.01f, column.Y), true, agentHeight, true, out _, out _);
            if (room)
            {
                chosen = h;
                walkable = normal.Y >= minUp;
            }
            y = h - 0.01f;
        }
        return chosen;
    }
}

namespace Hush.Engine;

/// <summary>
/// The walkable grid of a level, on the level's root. It covers the level geometry under its
/// entity (solid colliders with no Rigidbody on entities marked static) and is baked from all
/// level geometry in that area, inflated by AgentRadius. The first bake happens when something
/// first needs the grid (the first agent update after the level is built); afterwards a piece of
/// level geometry added, moved, resized, switched off or destroyed re-bakes the cells around it.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Cell edge in metres, kept within 0.1-0.25.</summary>
    public float CellSize = 0.2f;
    public float AgentRadius = 0.3f;
    public float AgentHeight = 1.8f;
    /// <summary>Highest step between neighbouring cells an agent walks up or down.</summary>
    public float StepHeight = 0.3f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope = 45f;

    internal readonly record struct BakeSettings(float AgentRadius, float AgentHeight, float StepHeight, float MaxSlope);

    const int MaxCells = 4_000_000;

    NavGrid? _grid;
    bool _needsFullBake = true, _dirty;
    Vector3 _dirtyMin, _dirtyMax;
    float _top, _bottom;
    BakeSettings _settings;
    readonly NavGridBaker _baker = new();
    readonly List<Collider> _colliders = new();

    /// <summary>Bumped at every bake; agents check their paths when it moves.</summary>
    internal int Version { get; private set; }

    internal NavGrid? Grid => _grid;

    /// <summary>Number of bakes of any size so far (for tests and tools).</summary>
    public int BakeCount { get; private set; }

    public override void OnEnable()
    {
        _needsFullBake = true;
        NavigationSystem.Of(World).Register(this);
    }

    public override void OnDisable() => World.FindSystem<NavigationSystem>()?.Unregister(this);
    public override void OnDestroy() => World.FindSystem<NavigationSystem>()?.Unregister(this);

    /// <summary>Bakes now if the grid is missing or stale.</summary>
    internal void EnsureBaked()
    {
        if (_needsFullBake) FullBake();
        else if (_dirty) DirtyBake();
    }

    /// <summary>A piece of level geometry changed inside this box; the next use re-bakes there.</summary>
    internal void NoteChanged(Vector3 min, Vector3 max)
    {
        if (_needsFullBake) return;
        var g = _grid;
        float margin = _settings.AgentRadius + (g?.CellSize ?? 0);
        bool inside = g != null && g.Width > 0
                      && min.X >= g.OriginX - margin && max.X <= g.OriginX + g.Width * g.CellSize + margin
                      && min.Z >= g.OriginZ - margin && max.Z <= g.OriginZ + g.Depth * g.CellSize + margin;
        if (!inside)
        {
            // New ground beyond the grid's edge (or none before): the whole grid is laid out anew.
            if (Touches(min, max)) _needsFullBake = true;
            return;
        }
        if (!_dirty) { _dirtyMin = min; _dirtyMax = max; _dirty = true; }
        else { _dirtyMin = Vector3.Min(_dirtyMin, min); _dirtyMax = Vector3.Max(_dirtyMax, max); }
    }

    /// <summary>True when the box holds level geometry of this surface (so a change far away in another level is ignored).</summary>
    bool Touches(Vector3 min, Vector3 max)
    {
        _colliders.Clear();
        Entity.GetComponentsInChildren(false, _colliders);
        foreach (var c in _colliders)
        {
            if (!IsGeometry(c) || !c.TryGetBounds(out var cmin, out var cmax)) continue;
            if (cmin.X <= max.X && cmax.X >= min.X && cmin.Z <= max.Z && cmax.Z >= min.Z) return true;
        }
        // A collider that just went is no longer found; any change while the grid is empty counts.
        return _grid == null || _grid.Width == 0;
    }

    static bool IsGeometry(Collider c) => c.IsRegistered && !c.IsTrigger && c.AttachedRigidbody == null && c is not CharacterMover && c.Entity.IsStatic;

    void FullBake()
    {
        PhysicsSystem.Of(World).SyncForQuery();
        _needsFullBake = false;
        _dirty = false;
        _settings = new BakeSettings(MathF.Max(AgentRadius, 0f), MathF.Max(AgentHeight, 0.1f), MathF.Max(StepHeight, 0f), Math.Clamp(MaxSlope, 0f, 89f));
        _colliders.Clear();
        Entity.GetComponentsInChildren(false, _colliders);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in _colliders)
        {
            if (!IsGeometry(c) || !c.TryGetBounds(out var cmin, out var cmax)) continue;
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
        }
        _colliders.Clear();
        float cell = Math.Clamp(CellSize, 0.1f, 0.25f);
        if (min.X > max.X)
        {
            _grid = new NavGrid(0, 0, cell, 0, 0, _settings.StepHeight);
        }
        else
        {
            float sizeX = max.X - min.X, sizeZ = max.Z - min.Z;
            // by area, and by the longer side too: a stray box far out in one direction spans a thin level
            float needed = MathF.Max(MathF.Sqrt(sizeX * sizeZ / MaxCells), MathF.Max(sizeX, sizeZ) / MaxCells);
            if (needed > cell)
            {
                cell = needed;
                World.Logger.Write($"NavSurface on '{Entity.Name}': the level is too large for the cell size; cells are {cell:0.###} m");
            }
            int w = Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
            int d = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
            _grid = new NavGrid(min.X, min.Z, cell, w, d, _settings.StepHeight);
            _top = max.Y;
            _bottom = min.Y;
            _baker.Bake(_grid, PhysicsSystem.Of(World).Queries, _settings, 0, 0, w - 1, d - 1, _top, _bottom);
        }
        Version++;
        BakeCount++;
    }

    void DirtyBake()
    {
        PhysicsSystem.Of(World).SyncForQuery();
        _dirty = false;
        var g = _grid!;
        float pad = _settings.AgentRadius + g.CellSize;
        int x0 = (int)MathF.Floor(g.CellX(_dirtyMin.X - pad)), x1 = (int)MathF.Floor(g.CellX(_dirtyMax.X + pad));
        int z0 = (int)MathF.Floor(g.CellZ(_dirtyMin.Z - pad)), z1 = (int)MathF.Floor(g.CellZ(_dirtyMax.Z + pad));
        _top = MathF.Max(_top, _dirtyMax.Y);
        _bottom = MathF.Min(_bottom, _dirtyMin.Y);
        _baker.Bake(g, PhysicsSystem.Of(World).Queries, _settings, x0, z0, x1, z1, _top, _bottom);
        Version++;
        BakeCount++;
    }

    /// <summary>
    /// The region (cells linked to one another) an agent standing at the point walks in, found as
    /// an agent places itself: the nearest walkable cell within two metres whose ground lies
    /// within 0.75 m of the point's height. 0 when an agent could not stand there. Bakes first if
    /// the grid is missing or stale. For tools that ask what can be walked to from where.
    /// </summary>
    public int RegionAt(Vector3 point)
    {
        EnsureBaked();
        var g = _grid;
        if (g == null || g.Width == 0) return 0;
        int cell = g.NearestWalkable(point, NavAgent.PlaceDistance, NavAgent.HeightTolerance, NavAgent.HeightTolerance);
        return cell < 0 ? 0 : g.Region[cell];
    }

    /// <summary>
    /// The ground point of the region's walkable cell nearest the point (by horizontal distance,
    /// ground near the point's height first), when one lies within reach of it horizontally.
    /// </summary>
    public bool TryNearestInRegion(Vector3 point, int region, float reach, out Vector3 onGrid)
    {
        onGrid = default;
        EnsureBaked();
        var g = _grid;
        if (region <= 0 || g == null || g.Width == 0 || !(reach >= 0)) return false;
        int cell = g.NearestForPoint(point, reach, NavAgent.HeightTolerance, region);
        if (cell < 0) return false;
        var c = g.Center(cell);
        // A point inside the cell is reached where it stands; otherwise at the cell's centre.
        onGrid = g.CellAt(point) == cell ? new Vector3(point.X, c.Y, point.Z) : c;
        float dx = onGrid.X - point.X, dz = onGrid.Z - point.Z;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>True when the point lies over this surface's grid.</summary>
    internal bool Covers(Vector3 p)
    {
        var g = _grid;
        if (g == null || g.Width == 0) return false;
        float x = g.CellX(p.X), z = g.CellZ(p.Z);
        return x >= 0 && z >= 0 && x < g.Width && z < g.Depth;
    }
}

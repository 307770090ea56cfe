namespace Hush.Engine;

/// <summary>
/// Walks its entity over a NavSurface. SetDestination clamps the target to the nearest walkable
/// cell the agent can reach (its region of the grid) and plans a path (straight when clear, else
/// A* smoothed into corners); a new destination in the same end cell, or one the path's last
/// corner still sees, only moves the path's end. The agent speeds up and brakes with Acceleration
/// so that it stops StoppingDistance short of the end, turns towards where it goes at
/// AngularSpeed when UpdateRotation is set, halts at once while IsStopped, and keeps its Radius
/// away from other agents. It places its entity on the grid as soon as it is asked anything (or
/// at the next navigation update), moving it at most two metres to reach a walkable cell; moving
/// the entity by code places it again.
/// </summary>
public sealed class NavAgent : Behaviour, IMovesEntity
{
    public float Speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public bool UpdateRotation = true;
    public float Radius = 0.5f;

    /// <summary>Furthest an agent is moved to reach the grid when placed.</summary>
    internal const float PlaceDistance = 2f;
    /// <summary>Ground further above or below the entity than this is not where it stands.</summary>
    internal const float HeightTolerance = 0.75f;

    NavSurface? _surface;
    int _surfaceVersion, _pathVersion, _endCell = -1, _corner;
    bool _placed, _hasPath, _partial, _hasDestination, _isStopped, _turn;
    Vector3 _pos, _written, _destination, _requested, _velocity;
    Quaternion _rotation;
    float _speed;
    readonly List<Vector3> _corners = new(8);

    /// <summary>How many paths this agent has planned (for tests and tools).</summary>
    public int PlanCount { get; private set; }

    /// <summary>While set the agent stands still at once; its path is kept for when it is cleared.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) { _speed = 0; _velocity = Vector3.Zero; }
        }
    }

    /// <summary>The reachable walkable point the agent is heading for (its own position before any destination).</summary>
    public Vector3 Destination => _hasDestination ? _destination : Transform.Position;

    /// <summary>The next corner of the path, or the agent's own position without one.</summary>
    public Vector3 SteeringTarget => _hasPath && IsOnNavMesh && _corners.Count > 0 ? _corners[Math.Min(_corner, _corners.Count - 1)] : Transform.Position;

    public bool IsOnNavMesh => EnsurePlaced();

    public bool HasPath => _hasPath;

    /// <summary>Distance left along the path, measured over the ground; 0 without a path.</summary>
    public float RemainingDistance => _hasPath && EnsurePlaced() ? RemainingAlongPath() : 0f;

    public Vector3 Velocity => _velocity;

    internal bool IsPlaced => _placed;
    internal NavSurface? Surface => _surface;
    internal Vector3 SimPosition => _pos;

    public override void OnEnable()
    {
        _placed = false;
        NavigationSystem.Of(World).Register(this);
    }

    public override void OnDisable() => Leave();
    public override void OnDestroy() => Leave();

    void Leave()
    {
        World.FindSystem<NavigationSystem>()?.Unregister(this);
        _placed = false;
        _surface = null;
        ResetPath();
    }

    /// <summary>Sends the agent to the walkable point nearest the target. False when the agent is not on a grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!EnsurePlaced() || !IsFinite(target)) return false;
        _requested = target;
        int goal = Clamp(target, out var goalPos);
        if (goal < 0) return false;
        _destination = goalPos;
        _hasDestination = true;
        if (_hasPath && !_partial && _pathVersion == _surface!.Version && _corners.Count > 0 && KeepsPath(goal, goalPos))
        {
            _corners[^1] = goalPos;
            _endCell = goal;
            return true;
        }
        _endCell = goal;
        Plan();
        return true;
    }

    /// <summary>
    /// Whether the current path still serves a new end point: it lies in the same end cell, or the
    /// path's last corner sees it and no straight line from the agent does (a chase around a
    /// wall moves the end along instead of searching again every frame).
    /// </summary>
    bool KeepsPath(int goal, Vector3 goalPos)
    {
        if (goal == _endCell) return true;
        if (_corners.Count < 2 || _corner >= _corners.Count - 1) return false;
        var grid = _surface!.Grid!;
        return !grid.LineClear(_pos, goalPos) && grid.LineClear(_corners[^2], goalPos);
    }

    /// <summary>The cell (and point) a target comes to: the nearest walkable one in the agent's region.</summary>
    int Clamp(Vector3 target, out Vector3 point)
    {
        var grid = _surface!.Grid!;
        int own = grid.CellAt(_pos);
        int region = own >= 0 ? grid.Region[own] : 0;
        int goal = grid.NearestForPoint(target, float.MaxValue, HeightTolerance, region);
        point = goal < 0 ? default : grid.CellAt(target) == goal ? new Vector3(target.X, grid.Height[goal], target.Z) : grid.Center(goal);
        return goal;
    }

    /// <summary>Moves the agent to the walkable point nearest the position and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || !IsFinite(position)) return false;
        ResetPath();
        _speed = 0;
        _velocity = Vector3.Zero;
        _placed = false;
        Transform.Position = position;
        return EnsurePlaced();
    }

    public void ResetPath()
    {
        _hasPath = false;
        _partial = false;
        _corners.Clear();
        _corner = 0;
        _endCell = -1;
    }

    void Plan()
    {
        var grid = _surface!.Grid!;
        int start = grid.CellAt(_pos);
        bool reached = NavigationSystem.Of(World).Paths.FindPath(grid, _pos, _destination, start, _endCell, _corners);
        _partial = !reached;
        _corner = 0;
        _hasPath = _corners.Count > 0;
        _pathVersion = _surface.Version;
        PlanCount++;
    }

    /// <summary>Finds the grid and stands on it; afterwards notices re-bakes and moves made by code.</summary>
    bool EnsurePlaced()
    {
        if (!IsActiveAndEnabled) return false;
        if (_placed && _surface != null)
        {
            _surface.EnsureBaked();
            if (_surface.Version != _surfaceVersion) AfterRebake();
            var p = Transform.Position;
            if (Vector3.DistanceSquared(p, _written) > 1e-6f) PlaceAt(p, replan: true);
            return _placed;
        }
        var nav = NavigationSystem.Of(World);
        _surface = nav.FindSurface(Entity, Transform.Position);
        if (_surface == null) return false;
        _surface.EnsureBaked();
        _surfaceVersion = _surface.Version;
        return PlaceAt(Transform.Position, replan: false);
    }

    bool PlaceAt(Vector3 p, bool replan)
    {
        var grid = _surface!.Grid;
        int cell = grid == null || grid.Width == 0 ? -1 : grid.NearestWalkable(p, PlaceDistance, HeightTolerance, HeightTolerance);
        if (cell < 0)
        {
            _placed = false;
            ResetPath();
            return false;
        }
        _pos = grid!.CellAt(p) == cell ? new Vector3(p.X, grid.Height[cell], p.Z) : grid.Center(cell);
        _placed = true;
        WriteTransform();
        if (replan && _hasPath) Plan();
        return true;
    }

    void AfterRebake()
    {
        _surfaceVersion = _surface!.Version;
        var grid = _surface.Grid!;
        int cell = grid.CellAt(_pos);
        if (cell < 0 || !grid.Walkable[cell]) { PlaceAt(_pos, replan: true); return; }
        if (!_hasPath) return;
        // The target may now be nearer (a way opened) or the path blocked; a clear path to the same end stays.
        int goal = Clamp(_requested, out var goalPos);
        if (goal < 0) { ResetPath(); return; }
        if (goal == _endCell && !_partial && PathStillClear(grid)) return;
        _destination = goalPos;
        _endCell = goal;
        Plan();
    }

    bool PathStillClear(NavGrid grid)
    {
        var from = _pos;
        for (int k = _corner; k < _corners.Count; k++)
        {
            if (!grid.LineClear(from, _corners[k])) return false;
            from = _corners[k];
        }
        return true;
    }

    float RemainingAlongPath()
    {
        if (_corners.Count == 0) return 0f;
        float sum = Flat(_corners[Math.Min(_corner, _corners.Count - 1)] - _pos).Length();
        for (int k = _corner + 1; k < _corners.Count; k++) sum += Flat(_corners[k] - _corners[k - 1]).Length();
        return sum;
    }

    /// <summary>One navigation update: follow the path, braking to stop at the stopping distance.</summary>
    internal void Tick(float dt)
    {
        _turn = false;
        if (!EnsurePlaced()) { _velocity = Vector3.Zero; _speed = 0; return; }
        if (_isStopped || !_hasPath || dt <= 0f) { _velocity = Vector3.Zero; if (_isStopped || !_hasPath) _speed = 0; return; }
        float toStop = RemainingAlongPath() - MathF.Max(StoppingDistance, 0f);
        if (toStop <= 1e-4f) { _speed = 0; _velocity = Vector3.Zero; return; }

        float accel = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
        float desired = MathF.Min(MathF.Max(Speed, 0f), MathF.Sqrt(2f * accel * toStop));
        _speed = float.IsPositiveInfinity(accel) ? desired : MathX.MoveTowards(_speed, desired, accel * dt);
        float advance = MathF.Min(_speed * dt, toStop);
        var dir = Vector3.Zero;
        while (advance > 1e-7f && _corner < _corners.Count)
        {
            var corner = _corners[_corner];
            var seg = Flat(corner - _pos);
            float len = seg.Length();
            if (len > 1e-6f) dir = seg / len;
            if (len <= advance)
            {
                _pos = new Vector3(corner.X, _pos.Y, corner.Z);
                advance -= len;
                if (_corner == _corners.Count - 1) break;
                _corner++;
            }
            else
            {
                _pos += dir * advance;
                advance = 0;
            }
        }
        StandOnGround();
        _velocity = dir * _speed;
        if (UpdateRotation && dir != Vector3.Zero)
        {
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            _rotation = MathX.RotateTowards(Transform.Rotation, target, MathF.Max(AngularSpeed, 0f) * dt);
            _turn = true;
        }
    }

    void StandOnGround()
    {
        var grid = _surface!.Grid!;
        int cell = grid.CellAt(_pos);
        if (cell >= 0 && float.IsFinite(grid.Height[cell])) _pos.Y = grid.Height[cell];
    }

    /// <summary>Shifts the agent sideways when it stands on an open cell connected to its own; false when it cannot go there.</summary>
    internal bool Nudge(Vector2 delta)
    {
        var grid = _surface?.Grid;
        if (grid == null) return false;
        var next = new Vector3(_pos.X + delta.X, _pos.Y, _pos.Z + delta.Y);
        int from = grid.CellAt(_pos), to = grid.CellAt(next);
        if (to < 0 || !grid.Walkable[to] || (from >= 0 && to != from && !grid.Connected(from, to))) return false;
        _pos = next;
        StandOnGround();
        return true;
    }

    internal void WriteTransform()
    {
        if (!_placed) return;
        var t = Transform;
        if (Vector3.DistanceSquared(t.Position, _pos) > 1e-12f) t.Position = _pos;
        if (_turn) t.Rotation = _rotation;
        _turn = false;
        _written = t.Position;
    }

    internal void SurfaceGone(NavSurface s)
    {
        if (_surface != s) return;
        _surface = null;
        _placed = false;
        ResetPath();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

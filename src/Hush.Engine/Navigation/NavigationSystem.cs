namespace Hush.Engine;

/// <summary>
/// Moves navigation agents once per frame (after tweens, before animation): surfaces re-bake
/// what changed, each agent follows its path in registration order, then overlapping agents are
/// pushed apart.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    readonly List<NavSurface> _surfaces = new();
    readonly List<NavAgent> _agents = new();
    PhysicsSystem _physics = null!;

    internal PathFinder Paths { get; } = new();

    public static NavigationSystem Of(World world) => world.GetSystem<NavigationSystem>();

    public override void OnAttach()
    {
        _physics = PhysicsSystem.Of(World);
        _physics.StaticGeometryChanged += OnStaticGeometryChanged;
    }

    internal void Register(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
    }

    internal void Unregister(NavSurface s)
    {
        if (!_surfaces.Remove(s)) return;
        for (int i = 0; i < _agents.Count; i++) _agents[i].SurfaceGone(s);
    }

    internal void Register(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavAgent a) => _agents.Remove(a);

    void OnStaticGeometryChanged(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < _surfaces.Count; i++) _surfaces[i].NoteChanged(min, max);
    }

    /// <summary>The surface an agent at this entity walks on: one above it in the hierarchy first, else the first that covers the point.</summary>
    internal NavSurface? FindSurface(Entity e, Vector3 position)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var s = t.Entity.GetComponent<NavSurface>();
            if (s != null && s.IsActiveAndEnabled && _surfaces.Contains(s)) return s;
        }
        for (int i = 0; i < _surfaces.Count; i++)
        {
            _surfaces[i].EnsureBaked();
            if (_surfaces[i].Covers(position)) return _surfaces[i];
        }
        return null;
    }

    public override void UpdateNavigation(float dt)
    {
        if (_agents.Count == 0) return;
        // Level geometry moved by code this frame reaches the grid before agents plan on it.
        _physics.SyncForQuery();
        for (int i = 0; i < _surfaces.Count; i++) _surfaces[i].EnsureBaked();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(dt);
        Separate();
        for (int i = 0; i < _agents.Count; i++) _agents[i].WriteTransform();
    }

    /// <summary>Agents closer than their two radii each step back half the overlap, staying on walkable cells.</summary>
    void Separate()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsPlaced) continue;
            for (int j = i + 1; j < _agents.Count; j++)
            {
                var b = _agents[j];
                if (!b.IsPlaced || b.Surface != a.Surface) continue;
                var d = new Vector2(b.SimPosition.X - a.SimPosition.X, b.SimPosition.Z - a.SimPosition.Z);
                float min = a.Radius + b.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= min * min) continue;
                float dist = MathF.Sqrt(dist2);
                var n = dist > 1e-5f ? d / dist : new Vector2(1, 0);
                float push = 0.5f * (min - dist);
                bool movedA = a.Nudge(-n * push);
                bool movedB = b.Nudge(n * push);
                // Against a wall one agent cannot give way: the other takes the whole step.
                if (!movedA) b.Nudge(n * push);
                if (!movedB) a.Nudge(-n * push);
            }
        }
    }
}

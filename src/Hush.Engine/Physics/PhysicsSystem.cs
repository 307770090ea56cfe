using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Hush.Engine;

/// <summary>
/// Owns the world's Jitter2 simulation. Each physics step it syncs bodies from transforms
/// (statics teleported when their transform moved, kinematic bodies and character movers driven
/// by velocity, dynamic bodies moved by code teleported), steps Jitter2 once on this thread with
/// the deterministic solver, writes dynamic bodies back to their transforms (parents first), then
/// sends trigger enter and exit callbacks.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, ILayerObserver
{
    JWorld _world = null!;
    PhysicsQueries _queries = null!;
    TriggerTracker _triggers = null!;
    long _nextShapeId;
    long _syncedFrame = -1;

    readonly List<Collider> _statics = new();
    /// <summary>Statics registered during the current frame.</summary>
    readonly List<Collider> _fresh = new();
    readonly List<CharacterMover> _movers = new();
    readonly List<Rigidbody> _rigidbodies = new();
    /// <summary>Rigidbodies that have a Jitter2 body, sorted by depth so parents are written back first.</summary>
    readonly List<Rigidbody> _simulated = new();
    readonly List<Joint> _joints = new();
    readonly List<Component> _scratch = new();

    public PhysicsSettings Settings { get; private set; } = null!;

    /// <summary>The Jitter2 world; for benchmarks and tools that compare against the raw engine.</summary>
    internal JWorld JitterWorld => _world;

    /// <summary>Raised with the world box (old and new place together) of a piece of static level geometry that appeared, moved, changed or went.</summary>
    internal event Action<Vector3, Vector3>? StaticGeometryChanged;

    public static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>();

    public override void OnAttach()
    {
        Settings = LoadSettings(World);
        _world = new JWorld
        {
            Gravity = Settings.Gravity,
            // Four substeps keep ragdoll joints tight and let them come to rest.
            SubstepCount = 4,
            SolverIterations = (8, 4),
            SolveMode = Jitter2.SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(Settings),
        };
        _queries = new PhysicsQueries(this, _world);
        _triggers = new TriggerTracker(this, _world);
    }

    static PhysicsSettings LoadSettings(World world)
    {
        PhysicsSettings.RegisterLoader();
        try
        {
            return world.Assets.Load<PhysicsSettings>(PhysicsSettings.AssetPath) ?? PhysicsSettings.CreateDefault();
        }
        catch (AssetException e)
        {
            world.Logger.Write($"{e.Message} (using the built-in physics settings)");
            return PhysicsSettings.CreateDefault();
        }
    }

    public Vector3 Gravity => Settings.Gravity;

    public override void PhysicsStep(float dt)
    {
        if (_syncedFrame != World.Clock.FrameCount) _fresh.Clear();
        _syncedFrame = World.Clock.FrameCount;
        SyncStatics();
        SyncRigidbodies(dt);
        SyncMovers(dt);
        SyncJoints();
        _world.Step(dt, multiThread: false);
        WriteBack();
        _triggers.Update();
    }

    /// <summary>
    /// Queries see statics moved by code since the last step: all are synced once per frame before
    /// the first query, and colliders added during the frame (whose fields are often set just after
    /// AddComponent) before every query of that frame.
    /// </summary>
    internal void SyncForQuery()
    {
        long frame = World.Clock.FrameCount;
        if (_syncedFrame != frame)
        {
            _syncedFrame = frame;
            _fresh.Clear();
            SyncStatics();
            return;
        }
        for (int i = 0; i < _fresh.Count; i++) SyncStatic(_fresh[i]);
    }

    public void OnLayerChanged(Entity entity)
    {
        var comps = entity.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c._info == null) continue;
            c._info.Layer = entity.Layer;
            // A resting contact would otherwise survive the change of layer.
            (c._ownBody ?? c._attached?._body)?.ClearContactCache();
        }
    }

    public override void OnShutdown()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    internal long NextShapeId() => ++_nextShapeId;

    internal void RaiseStaticChanged(Vector3 min, Vector3 max) => StaticGeometryChanged?.Invoke(min, max);

    // ---------------------------------------------------------------- queries

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit) =>
        _queries.RayCast(origin, direction, maxDistance, mask, out hit);

    public bool LineCast(Vector3 from, Vector3 to, int mask, out RayHit hit) => _queries.LineCast(from, to, mask, out hit);

    public int OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> results) =>
        _queries.OverlapSphere(centre, radius, mask, results);

    public bool CheckBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int mask) =>
        _queries.CheckBox(centre, halfExtents, rotation, mask);

    internal PhysicsQueries Queries => _queries;
}

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Hush.Engine;

/// <summary>
/// Ray, line and overlap queries against the dynamic tree. Queries hit triggers, skip colliders
/// on hidden layers (dead bodies), and a ray skips every collider that contains its origin.
/// Filters are delegates made once and lists are reused, so a query allocates nothing.
/// One instance per world, used from the game thread only.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsSystem _system;
    readonly JWorld _world;
    readonly DynamicTree.RayCastFilterPre _pre;
    readonly DynamicTree.RayCastFilterPost _post;
    readonly DynamicTree.RayCastFilterPre _levelPre;
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    uint _mask;

    public PhysicsQueries(PhysicsSystem system, JWorld world)
    {
        _system = system;
        _world = world;
        _pre = AcceptShape;
        _post = AcceptHit;
        _levelPre = IsLevelProxy;
    }

    static bool IsLevelProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && !s.Info.IsTrigger && ((RigidBodyShape)proxy).RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static
        && s.Info.IsStaticGeometry;

    bool AcceptShape(IDynamicTreeProxy proxy) => proxy is IColliderShape s && (_mask & (1u << s.Info.Layer)) != 0;

    // Lambda 0 means the origin lies inside the shape: that collider is skipped and the ray goes on.
    static bool AcceptHit(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    uint Mask(int mask) => unchecked((uint)mask) & ~_system.Settings.HiddenMask;

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin) || !float.IsFinite(len)) return false;
        _system.SyncForQuery();
        _mask = Mask(mask);
        if (_mask == 0) return false;
        JVector d = direction / len;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, d, _pre, _post, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, d, maxDistance, _pre, _post, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        hit = new RayHit { Collider = s.Info.Collider, Distance = lambda, Point = origin + (Vector3)d * lambda, Normal = normal };
        return true;
    }

    public bool LineCast(Vector3 from, Vector3 to, int mask, out RayHit hit)
    {
        hit = default;
        Vector3 d = to - from;
        float len = d.Length();
        if (!(len > 1e-12f) || !IsFinite(from) || !float.IsFinite(len)) return false;
        _system.SyncForQuery();
        _mask = Mask(mask);
        if (_mask == 0) return false;
        bool ok = _world.DynamicTree.RayCast(from, d, 1f, _pre, _post, out var proxy, out var normal, out float lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        hit = new RayHit { Collider = s.Info.Collider, Distance = lambda * len, Point = from + d * lambda, Normal = normal };
        return true;
    }

    /// <summary>
    /// Clears results, then adds every collider on the mask whose shape overlaps the sphere, in
    /// the order the dynamic tree's traversal yields them (depth-first over the tree, which depends
    /// on the order colliders were added and moved; not sorted by distance). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(centre) || !float.IsFinite(radius)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        Overlap(in sphere, JQuaternion.Identity, centre, Mask(mask), results, stopAtFirst: false);
        return results.Count;
    }

    /// <summary>True when any collider on the mask overlaps the oriented box (half extents in world units).</summary>
    public bool CheckBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int mask)
    {
        if (!IsFinite(centre) || !IsFinite(halfExtents)) return false;
        // A flat box (a fan lying on the ground) keeps a sliver of thickness so the overlap test stays sound.
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-3f));
        var box = SupportPrimitives.CreateBox(half);
        var rot = float.IsFinite(rotation.W) && rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        return Overlap(in box, rot, centre, Mask(mask), null, stopAtFirst: true) > 0;
    }

    int Overlap<T>(in T support, JQuaternion rot, JVector pos, uint mask, List<Collider>? results, bool stopAtFirst)
        where T : ISupportMappable
    {
        if (mask == 0) return 0;
        _system.SyncForQuery();
        ShapeHelper.CalculateBoundingBox(in support, rot, pos, out JBoundingBox box);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int found = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape c) continue;
            var info = c.Info;
            if ((mask & (1u << info.Layer)) == 0) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(in support, shape, rot, body.Orientation, pos, body.Position)) continue;
            found++;
            results?.Add(info.Collider);
            if (stopAtFirst) break;
        }
        _candidates.Clear();
        return found;
    }

    // ---------------------------------------------------------------- level geometry (navigation baking)

    /// <summary>
    /// A ray against solid level geometry only (no Rigidbody, entity marked static), whatever its
    /// layer. With reportInside a shape holding the origin counts as a hit at distance 0.
    /// </summary>
    internal bool RayCastLevel(Vector3 origin, Vector3 unitDirection, float maxDistance, bool reportInside, out float distance, out Vector3 normal)
    {
        bool ok = _world.DynamicTree.RayCast(origin, unitDirection, maxDistance, _levelPre, reportInside ? null : _post, out _, out var n, out distance);
        normal = n;
        return ok;
    }

    /// <summary>Every solid level-geometry shape whose bounding box meets the box.</summary>
    internal void QueryLevel(Vector3 min, Vector3 max, List<LevelShape> results)
    {
        results.Clear();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, new JBoundingBox(min, max));
        for (int i = 0; i < _candidates.Count; i++)
            if (IsLevelProxy(_candidates[i])) results.Add(new LevelShape((RigidBodyShape)_candidates[i]));
        _candidates.Clear();
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/*
 * Brings colliders, rigidbodies and joints into the Jitter2 world and takes them out again. A
 * collider under a registered Rigidbody becomes a shape of that body; any other collider, and each
 * CharacterMover, gets a body of its own. A rigidbody joining or leaving re-registers the
 * colliders it affects, so ownership is always decided by the same upward search. A collider
 * counts as registered while its _info is set, a Rigidbody while _registered is true, and both
 * flags change before the work that reads them. The lists and version stamps filled here are what
 * the sync pass works from before each step.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine;

// Colliders, rigidbodies and joints joining and leaving the simulation.
public sealed partial class PhysicsSystem
{
    // ---------------------------------------------------------------- colliders

    internal void Register(Collider c)
    {
        if (c._info != null || c.IsDestroyed) return;
        // A CharacterMover never counts as a trigger, whatever its field says. The info must be
        // stored on the collider before a body is made, because CreateOwnBody and BuildShapes read
        // it from there.
        var info = new ShapeInfo(c, NextShapeId()) { Layer = c.Entity.Layer, IsTrigger = c.IsTrigger && c is not CharacterMover };
        c._info = info;
        c._applied = c.CurrentParams();
        if (c is CharacterMover mover)
        {
            CreateOwnBody(c, MotionType.Kinematic);
            _movers.Add(mover);
        }
        else
        {
            var rb = FindRigidbody(c.Entity);
            if (rb != null)
            {
                c._attached = rb;
                rb._colliders.Add(c);
                RebuildBody(rb);
            }
            else
            {
                CreateOwnBody(c, MotionType.Static);
                _statics.Add(c);
                // Being listed as fresh gets the collider synced again before each query of this
                // frame, so fields set just after it was added still count.
                _fresh.Add(c);
                if (IsObstacle(c)) NotifyStatic(c, hasOld: false, default, default);
            }
        }
        if (info.IsTrigger) _triggers.Add(info);
    }

    /// <summary>
    /// Does nothing on a second call, since _info is cleared at once. The local info carries the
    /// trigger flag and shape through the rest of the method.
    /// </summary>
    internal void Unregister(Collider c)
    {
        var info = c._info;
        if (info == null) return;
        info.Registered = false;
        c._info = null;
        if (info.IsTrigger) _triggers.Remove(info);
        if (c._ownBody != null)
        {
            // Obstacle state and box are read while the shape still exists; the event goes out
            // only after the body has left the world.
            bool obstacle = c is not CharacterMover && IsObstacleInfo(c, info);
            var box = info.Shape?.WorldBoundingBox ?? default;
            RemoveBody(c._ownBody);
            c._ownBody = null;
            if (c is CharacterMover m) _movers.Remove(m);
            else { _statics.Remove(c); _fresh.Remove(c); }
            if (obstacle) RaiseStaticChanged(box.Min, box.Max);
        }
        else if (c._attached != null)
        {
            var rb = c._attached;
            c._attached = null;
            rb._colliders.Remove(c);
            // Skipped while the rigidbody itself is leaving. Losing the last collider removes a
            // kinematic body from the world, while a dynamic one stays without shapes.
            if (rb._registered) RebuildBody(rb);
        }
        info.Shape = null;
    }

    /// <summary>The nearest Rigidbody in the physics world at or above the entity.</summary>
    static Rigidbody? FindRigidbody(Entity e)
    {
        // The search starts at the entity itself, so a Rigidbody beside the collider wins over one
        // on a parent. Unregistered ones are passed over.
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._registered) return rb;
        }
        return null;
    }

    void CreateOwnBody(Collider c, MotionType motion)
    {
        var body = _world.CreateRigidBody();
        body.Tag = c;
        var scale = c.Transform.LossyScale;
        body.Position = c.WorldCenter;
        body.Orientation = c.WorldShapeRotation;
        body.MotionType = motion;
        var shape = c.Describe(scale).Create(c._info!);
        c._info!.Shape = shape;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c._ownBody = body;
        c._appliedScale = scale;
        // Stamping the current version keeps the next sync from treating this first placement as a
        // move.
        c._syncedVersion = c.Transform.Version;
    }

    void RemoveBody(RigidBody body)
    {
        if (body.IsValid) _world.Remove(body);
    }

    /// <summary>A solid static collider of level geometry: what the navigation grid is baked from.</summary>
    static bool IsObstacle(Collider c) => c._info != null && IsObstacleInfo(c, c._info);

    static bool IsObstacleInfo(Collider c, ShapeInfo info) => !info.IsTrigger && c._attached == null && c.Entity.IsStatic;

    void NotifyStatic(Collider c, bool hasOld, Vector3 oldMin, Vector3 oldMax)
    {
        if (StaticGeometryChanged == null || c._info?.Shape == null) return;
        var box = c._info.Shape.WorldBoundingBox;
        Vector3 min = box.Min, max = box.Max;
        // The box spans old and new place: a wall moved from x 0..1 to x 5..6 reports 0..6, so
        // listeners refresh both ends.
        if (hasOld) { min = Vector3.Min(min, oldMin); max = Vector3.Max(max, oldMax); }
        RaiseStaticChanged(min, max);
    }

    // ---------------------------------------------------------------- rigidbodies

    internal void Register(Rigidbody rb)
    {
        if (rb._registered || rb.IsDestroyed) return;
        // Must be set before ClaimColliders, whose calls to Register find this body through
        // FindRigidbody, which accepts only registered ones.
        rb._registered = true;
        rb._depth = Depth(rb.Entity);
        _rigidbodies.Add(rb);
        // Colliders already registered below (or beside) this body now belong to it.
        ClaimColliders(rb.Entity, rb, isRoot: true);
        UpdateSimulation(rb);
    }

    /// <summary>
    /// Walks down the hierarchy and stops at an entity holding another registered Rigidbody, whose
    /// subtree belongs to that one. Colliders attached to a body further up are moved over as well.
    /// </summary>
    void ClaimColliders(Entity e, Rigidbody rb, bool isRoot)
    {
        var comps = e.Components;
        if (!isRoot)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody other && other != rb && other._registered) return;
        // The scratch list is shared by all levels of the recursion, so it must be used up before
        // the calls for the children below.
        _scratch.Clear();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._info != null && c is not CharacterMover && c._attached != rb) _scratch.Add(c);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = (Collider)_scratch[i];
            Unregister(c);
            Register(c);
        }
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) ClaimColliders(t.GetChild(i).Entity, rb, isRoot: false);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb._registered) return;
        // Cleared first so that FindRigidbody skips this body when the orphans register again;
        // they then join a rigidbody further up or become statics.
        rb._registered = false;
        _rigidbodies.Remove(rb);
        RemoveSimulation(rb);
        var orphans = rb._colliders.ToArray();
        rb._colliders.Clear();
        // When the whole subtree is going (deactivated or destroyed) its colliders leave on their own.
        bool subtreeGoing = !rb.Entity.ActiveInHierarchy || rb.Entity.IsPendingDestroy;
        foreach (var c in orphans)
        {
            // With neither _attached nor an own body, Unregister only drops the info and trigger
            // entry and does not try to rebuild the body just removed.
            c._attached = null;
            if (c._info == null) continue;
            var info = c._info;
            info.Shape = null;
            Unregister(c);
            if (!subtreeGoing && c.IsActiveAndEnabled) Register(c);
        }
    }

    /// <summary>A rigidbody is in the Jitter2 world while it has a collider or is dynamic.</summary>
    void UpdateSimulation(Rigidbody rb)
    {
        // A dynamic body without colliders still has to move its transform, so it stays in the
        // world; a kinematic one has nothing to push with.
        bool want = rb._registered && (rb._colliders.Count > 0 || !rb.IsKinematic);
        if (want && rb._body == null) CreateBody(rb);
        else if (!want && rb._body != null) RemoveSimulation(rb);
    }

    void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        // Assigned before ApplyState, which reads rb._body.
        rb._body = body;
        rb._generation++;
        ApplyState(rb, force: true);
        BuildShapes(rb, body);
        // Keeps _simulated sorted by depth, equal depths in order of arrival: adding depth 1 to 0,
        // 1, 3 gives 0, 1, 1, 3. WriteBack relies on parents coming first.
        int index = _simulated.Count;
        while (index > 0 && _simulated[index - 1]._depth > rb._depth) index--;
        _simulated.Insert(index, rb);
        rb._writtenVersion = rb._drivenVersion = rb.Transform.Version;
        rb._atRest = false;
    }

    void RemoveSimulation(Rigidbody rb)
    {
        if (rb._body == null) return;
        RemoveBody(rb._body);
        rb._body = null;
        _simulated.Remove(rb);
    }

    /// <summary>
    /// Refills the shapes of the existing body, so _generation stays the same. If UpdateSimulation
    /// has only just created it, the shapes are cleared and built a second time.
    /// </summary>
    void RebuildBody(Rigidbody rb)
    {
        UpdateSimulation(rb);
        var body = rb._body;
        if (body == null) return;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        BuildShapes(rb, body);
        // BuildShapes has placed the body from the transform, so both stamps are renewed and the
        // next sync sees no move.
        rb._writtenVersion = rb._drivenVersion = rb.Transform.Version;
    }

    /// <summary>
    /// Places the body at the centre of mass of its solid colliders (Jitter2 takes the body origin
    /// as the centre of mass) and adds each collider at its pose relative to it.
    /// </summary>
    void BuildShapes(Rigidbody rb, RigidBody body)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        var origin = t.Position;
        var inv = Quaternion.Conjugate(rot);
        var cols = rb._colliders;

        bool anySolid = false;
        // Triggers count towards the centre of mass only when there is no solid collider at all.
        for (int i = 0; i < cols.Count; i++) anySolid |= !cols[i].IsTrigger;
        Vector3 acc = Vector3.Zero;
        float weight = 0;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (anySolid && c.IsTrigger) continue;
            // The centre is weighted by volume: volume 1 at x 0 and volume 3 at x 4 give 12 / 4 =
            // 3. The floor keeps the total above zero for flat or empty shapes.
            float w = MathF.Max(c.Describe(c.Transform.LossyScale).Volume, 1e-9f);
            acc += c.WorldCenter * w;
            weight += w;
        }
        var com = weight > 0 ? acc / weight : origin;
        // Stored with the rotation taken out, so sync can find the body position from any pose and
        // WriteBack can subtract it to get the entity position.
        rb._comLocal = Vector3.Transform(com - origin, inv);
        body.Position = com;
        body.Orientation = rot;

        long group = RagdollGroup(rb);
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var info = c._info!;
            info.Group = group;
            var scale = c.Transform.LossyScale;
            var desc = c.Describe(scale);
            var offset = Vector3.Transform(c.WorldCenter - com, inv);
            var turn = inv * c.WorldShapeRotation;
            RigidBodyShape shape;
            // A collider within about 1e-5 units of the centre and not turned needs no offset
            // wrapper. In both cases the info goes to the shape that the body holds.
            if (offset.LengthSquared() < 1e-10f && MathX.Angle(turn, Quaternion.Identity) < 1e-3f) shape = desc.Create(info);
            else shape = new OffsetColliderShape(desc.CreatePlain(), offset, JMatrix.CreateFromQuaternion(turn), info);
            info.Shape = shape;
            c._applied = c.CurrentParams();
            c._appliedScale = scale;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        // Shapes were added with Preserve, so the inertia is worked out once here from all of
        // them, then scaled to the authored mass. A Mass of 0 or less becomes 0.001.
        if (cols.Count > 0) body.SetMassInertia();
        body.SetMassInertia(MathF.Max(rb.Mass, 1e-3f));
        rb._appliedMass = rb.Mass;
    }

    /// <summary>The outermost rigidbody above this one names the group: bones of one ragdoll do not collide.</summary>
    static long RagdollGroup(Rigidbody rb)
    {
        long group = rb.Entity.Id;
        // The climb goes on to the root and each match overwrites the last, so the outermost wins:
        // for pelvis, thigh and shin bodies, all three get the pelvis id.
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody other && other._registered) { group = other.Entity.Id; break; }
        }
        return group;
    }

    /// <summary>Applies the authored kinematic, gravity and mass fields to the body.</summary>
    internal static void ApplyState(Rigidbody rb, bool force)
    {
        // The body must exist. Without force only fields that differ from the last applied values
        // are touched.
        var body = rb._body!;
        if (force || rb._appliedKinematic != rb.IsKinematic)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            rb._appliedKinematic = rb.IsKinematic;
            rb._atRest = false;
            // Kinematic bodies watch _drivenVersion and dynamic ones _writtenVersion; renewing
            // both keeps the switch itself from causing a sweep or a jump.
            rb._writtenVersion = rb._drivenVersion = rb.Transform.Version;
        }
        if (force || rb._appliedGravity != rb.UseGravity)
        {
            body.AffectedByGravity = rb.UseGravity;
            rb._appliedGravity = rb.UseGravity;
        }
        // Left out under force because CreateBody calls BuildShapes next, which sets the mass.
        if (!force && rb._appliedMass != rb.Mass)
        {
            body.SetMassInertia(MathF.Max(rb.Mass, 1e-3f));
            rb._appliedMass = rb.Mass;
        }
    }

    /// <summary>
    /// Counts the parents above the entity, so a root has depth 0.
    /// </summary>
    static int Depth(Entity e)
    {
        int d = 0;
        for (var t = e.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }

    // ---------------------------------------------------------------- joints

    internal void Register(Joint j)
    {
        // Only lists the joint, once however often it is called; SyncJoints then calls its Sync
        // before every step.
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        // Release runs only for a joint that was still listed, so a repeated call does nothing.
        if (_joints.Remove(j)) j.Release(_world);
    }
}

using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine;

// Transforms to bodies before the step, bodies to transforms after it.
public sealed partial class PhysicsSystem
{
    /// <summary>A kinematic body that would have to cross more than this in one step is teleported instead of swept.</summary>
    const float TeleportDistance = 2f;

    /// <summary>Statics follow their transform when its version moved; edited sizes rebuild the shape.</summary>
    void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (SyncStatic(c) && (i >= _statics.Count || _statics[i] != c)) i--;
        }
    }

    /// <summary>Brings one static collider in line with its transform and fields; true when it was registered anew.</summary>
    bool SyncStatic(Collider c)
    {
        var body = c._ownBody;
        if (body == null || c._info == null) return false;
        var p = c.CurrentParams();
        if (p.Trigger != c._applied.Trigger)
        {
            // A collider that turns into a trigger (or back) starts over as a new registration.
            Unregister(c);
            Register(c);
            return true;
        }
        uint version = c.Transform.Version;
        if (version == c._syncedVersion && p == c._applied) return false;
        var old = c._info.Shape!.WorldBoundingBox;
        c._syncedVersion = version;
        var scale = c.Transform.LossyScale;
        if (p != c._applied || scale != c._appliedScale) ReplaceShape(c, body, scale);
        body.Position = c.WorldCenter;
        body.Orientation = c.WorldShapeRotation;
        c._applied = p;
        if (IsObstacle(c)) NotifyStatic(c, hasOld: true, old.Min, old.Max);
        return false;
    }

    static void ReplaceShape(Collider c, RigidBody body, Vector3 scale)
    {
        var info = c._info!;
        if (info.Shape != null) body.RemoveShape(info.Shape, MassInertiaUpdateMode.Preserve);
        var shape = c.Describe(scale).Create(info);
        info.Shape = shape;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c._appliedScale = scale;
    }

    void SyncRigidbodies(float dt)
    {
        // Field edits first: they may add or remove bodies.
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            UpdateSimulation(rb);
            if (rb._body == null) continue;
            ApplyState(rb, force: false);
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.CurrentParams() == c._applied) continue;
                if (c.IsTrigger != c._applied.Trigger) { Unregister(c); Register(c); }
                else RebuildBody(rb);
                break;
            }
        }
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            var body = rb._body!;
            var t = rb.Transform;
            if (body.MotionType == MotionType.Kinematic)
            {
                uint version = t.Version;
                if (version == rb._drivenVersion)
                {
                    if (!rb._atRest) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb._atRest = true; }
                }
                else
                {
                    rb._drivenVersion = version;
                    rb._atRest = false;
                    var rot = t.Rotation;
                    Drive(body, t.Position + Vector3.Transform(rb._comLocal, rot), rot, dt);
                }
            }
            else if (t.Version != rb._writtenVersion)
            {
                // Moved by code since the last write-back: the body jumps there and keeps its velocity.
                var rot = t.Rotation;
                body.Position = t.Position + Vector3.Transform(rb._comLocal, rot);
                body.Orientation = rot;
                body.SetActivationState(true);
                rb._writtenVersion = t.Version;
            }
            rb.FlushPending();
        }
    }

    void SyncMovers(float dt)
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var body = m._ownBody;
            if (body == null) continue;
            uint version = m.Transform.Version;
            if (version == m._syncedVersion)
            {
                if (!m._atRest) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; m._atRest = true; }
                continue;
            }
            m._syncedVersion = version;
            m._atRest = false;
            var p = m.CurrentParams();
            var scale = m.Transform.LossyScale;
            if (p != m._applied || scale != m._appliedScale) { ReplaceShape(m, body, scale); m._applied = p; }
            Drive(body, m.WorldCenter, Quaternion.Identity, dt);
        }
    }

    /// <summary>Moves a kinematic body to a pose within one step by its velocity, so it pushes what it meets.</summary>
    static void Drive(RigidBody b, Vector3 targetPos, Quaternion targetRot, float dt)
    {
        JVector target = targetPos;
        JVector delta = target - b.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            b.Position = target;
            b.Orientation = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        b.Velocity = delta * (1f / dt);
        JQuaternion dq = (JQuaternion)targetRot * JQuaternion.Conjugate(b.Orientation);
        if (dq.W < 0) dq = -dq;
        JQuaternion.ToAxisAngle(dq, out JVector axis, out float angle);
        b.AngularVelocity = angle > 1e-6f ? axis * (angle / dt) : JVector.Zero;
    }

    void SyncJoints()
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].Sync(_world);
    }

    /// <summary>Dynamic bodies that moved write their pose back, parents before children.</summary>
    void WriteBack()
    {
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            var body = rb._body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Quaternion rot = body.Orientation;
            Vector3 com = body.Position;
            rb.Transform.SetPositionAndRotation(com - Vector3.Transform(rb._comLocal, rot), rot);
        }
        // Versions are read after every write: writing a parent moves its children's versions too.
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            if (rb._body!.MotionType == MotionType.Dynamic) rb._writtenVersion = rb.Transform.Version;
        }
    }
}

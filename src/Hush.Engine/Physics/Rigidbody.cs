using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine;

/// <summary>
/// Puts an entity under physics: its colliders and those of its children without a Rigidbody of
/// their own form one body. A dynamic body moves its transform after each step; a kinematic one
/// follows its transform (pushing dynamic bodies on its way). A kinematic body whose colliders
/// are all disabled is not in the physics world at all.
///
/// The authored fields take effect at the next physics step. Impulses and forces given while the
/// body cannot take them yet (not created, or just switched from kinematic) wait for that step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;

    internal RigidBody? _body;
    /// <summary>Bumped each time a new Jitter2 body is made, so joints notice a rebuilt body.</summary>
    internal int _generation;
    internal readonly List<Collider> _colliders = new(2);
    internal bool _registered, _appliedKinematic, _appliedGravity;
    internal float _appliedMass;
    /// <summary>Centre of mass relative to the entity, in its rotated frame (world units).</summary>
    internal Vector3 _comLocal;
    internal uint _writtenVersion, _drivenVersion;
    internal bool _atRest;
    internal int _depth;

    Vector3 _pendingImpulse, _pendingForce, _pendingVelocity, _pendingAngular;
    bool _hasPendingImpulse, _hasPendingForce, _hasPendingVelocity, _hasPendingAngular;
    readonly List<(Vector3 impulse, Vector3 point)> _pendingAtPoint = new(0);

    /// <summary>True when the body exists and is dynamic; its authored mass and kinematic flag are applied first, so a push uses them.</summary>
    bool CanTakeImpulseNow
    {
        get
        {
            if (_body == null || IsKinematic) return false;
            PhysicsSystem.ApplyState(this, force: false);
            return true;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (_hasPendingVelocity) return _pendingVelocity;
            if (_body == null || (!_body.IsActive && _body.MotionType == MotionType.Dynamic)) return Vector3.Zero;
            return _body.Velocity;
        }
        set
        {
            if (CanTakeImpulseNow) { _body!.Velocity = value; _body.SetActivationState(true); }
            else { _pendingVelocity = value; _hasPendingVelocity = true; }
        }
    }

    public Vector3 AngularVelocity
    {
        get
        {
            if (_hasPendingAngular) return _pendingAngular;
            if (_body == null || (!_body.IsActive && _body.MotionType == MotionType.Dynamic)) return Vector3.Zero;
            return _body.AngularVelocity;
        }
        set
        {
            if (CanTakeImpulseNow) { _body!.AngularVelocity = value; _body.SetActivationState(true); }
            else { _pendingAngular = value; _hasPendingAngular = true; }
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => _body != null ? _body.Position : Transform.Position + Vector3.Transform(_comLocal, Transform.Rotation);

    public bool IsSleeping => _body == null || (_body.MotionType == MotionType.Dynamic && !_body.IsActive);

    /// <summary>An instant change of momentum at the centre of mass (velocity changes by impulse / Mass).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse)) return;
        if (CanTakeImpulseNow) _body!.ApplyImpulse((JVector)impulse);
        else { _pendingImpulse += impulse; _hasPendingImpulse = true; }
    }

    /// <summary>An instant change of momentum at a world point, which also sets the body spinning.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        if (!IsFinite(impulse) || !IsFinite(point)) return;
        if (CanTakeImpulseNow) _body!.ApplyImpulse((JVector)impulse, (JVector)point);
        else _pendingAtPoint.Add((impulse, point));
    }

    /// <summary>A force applied during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force)) return;
        _pendingForce += force;
        _hasPendingForce = true;
    }

    /// <summary>
    /// An instant push away from an explosion: the direction runs from the centre lowered by
    /// upwardsLift to the centre of mass; the size falls off linearly from force at the centre to
    /// nothing at radius (radius 0 or less: full force at any distance).
    /// </summary>
    public void AddExplosionImpulse(float force, Vector3 centre, float radius, float upwardsLift)
    {
        var impulse = ExplosionImpulse(force, centre, radius, upwardsLift, WorldCenterOfMass);
        if (impulse != Vector3.Zero) AddImpulse(impulse);
    }

    internal static Vector3 ExplosionImpulse(float force, Vector3 centre, float radius, float upwardsLift, Vector3 body)
    {
        if (!float.IsFinite(force) || !IsFinite(centre) || !float.IsFinite(radius) || !float.IsFinite(upwardsLift)) return Vector3.Zero;
        float distance = Vector3.Distance(body, centre);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return Vector3.Zero;
            scale = 1f - distance / radius;
        }
        var apparent = centre - Vector3.UnitY * upwardsLift;
        var dir = body - apparent;
        float len = dir.Length();
        dir = len > 1e-5f ? dir / len : Vector3.UnitY;
        return dir * (force * scale);
    }

    /// <summary>Hands waiting velocities, impulses and forces to the body once it can take them.</summary>
    internal void FlushPending()
    {
        var b = _body;
        if (b == null) return;
        bool dynamic = b.MotionType == MotionType.Dynamic;
        if (dynamic)
        {
            if (_hasPendingVelocity) b.Velocity = _pendingVelocity;
            if (_hasPendingAngular) b.AngularVelocity = _pendingAngular;
            if (_hasPendingVelocity || _hasPendingAngular) b.SetActivationState(true);
            if (_hasPendingImpulse) b.ApplyImpulse((JVector)_pendingImpulse);
            for (int i = 0; i < _pendingAtPoint.Count; i++)
                b.ApplyImpulse((JVector)_pendingAtPoint[i].impulse, (JVector)_pendingAtPoint[i].point);
            if (_hasPendingForce) b.AddForce((JVector)_pendingForce);
        }
        // A kinematic body ignores pushes, as it would have had it been created in time.
        _hasPendingVelocity = _hasPendingAngular = _hasPendingImpulse = _hasPendingForce = false;
        _pendingImpulse = _pendingForce = Vector3.Zero;
        _pendingAtPoint.Clear();
    }

    public override void OnEnable() => PhysicsSystem.Of(World).Register(this);
    public override void OnDisable() => World.FindSystem<PhysicsSystem>()?.Unregister(this);
    public override void OnDestroy() => World.FindSystem<PhysicsSystem>()?.Unregister(this);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

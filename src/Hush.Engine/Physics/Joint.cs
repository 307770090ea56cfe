using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Hush.Engine;

/// <summary>
/// A ball-and-socket link, for ragdolls, from this entity's Rigidbody to its parent's body
/// (ConnectedBody, or else the nearest Rigidbody above this entity). The bone's twist Axis may
/// swing up to SwingLimit degrees away from where it pointed in the bind pose (the pose when the
/// joint was created), and twist between TwistMin and TwistMax degrees about itself from the pose
/// at which the link is made. The link exists while both bodies are in the physics world and at
/// least one of them is dynamic: a living character's kinematic bones cost nothing.
/// </summary>
public sealed class Joint : Component
{
    public Rigidbody? ConnectedBody;
    /// <summary>The pivot, in this entity's local space.</summary>
    public Vector3 Anchor;
    /// <summary>The bone's twist axis, in this entity's local space.</summary>
    public Vector3 Axis = Vector3.UnitY;
    public float SwingLimit = 45f;
    public float TwistMin = -30f;
    public float TwistMax = 30f;

    /// <summary>This entity's rotation relative to the parent body's in the bind pose.</summary>
    Quaternion _bindRelative = Quaternion.Identity;
    bool _hasBind;
    BallSocket? _socket;
    ConeLimit? _cone;
    TwistAngle? _twist;
    Rigidbody? _linkedSelf, _linkedParent;
    int _selfGeneration, _parentGeneration;

    /// <summary>True while the Jitter2 constraints are in place.</summary>
    public bool IsLinked => _socket != null;

    public override void OnEnable()
    {
        CaptureBind();
        PhysicsSystem.Of(World).Register(this);
    }

    public override void OnDisable() => World.FindSystem<PhysicsSystem>()?.Unregister(this);
    public override void OnDestroy() => World.FindSystem<PhysicsSystem>()?.Unregister(this);

    Rigidbody? Self => GetComponent<Rigidbody>();

    Rigidbody? Parent
    {
        get
        {
            if (ConnectedBody.IsAlive()) return ConnectedBody;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rb = t.Entity.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    void CaptureBind()
    {
        if (_hasBind) return;
        var parent = Parent;
        var rot = Transform.Rotation;
        _bindRelative = parent != null ? Quaternion.Conjugate(parent.Transform.Rotation) * rot : rot;
        _hasBind = true;
    }

    Vector3 LocalAxis => Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;

    Vector3 AxisWorld() => Vector3.Normalize(Vector3.Transform(LocalAxis, Transform.Rotation));

    /// <summary>Makes or drops the constraints to match the bodies' state; called before each step.</summary>
    internal void Sync(JWorld world)
    {
        var self = Self;
        var parent = Parent;
        bool want = self?._body != null && parent?._body != null && self != parent
                    && (!self._appliedKinematic || !parent._appliedKinematic);
        if (IsLinked)
        {
            bool same = want && self == _linkedSelf && parent == _linkedParent
                        && self!._generation == _selfGeneration && parent!._generation == _parentGeneration;
            if (same) return;
            Release(world);
        }
        if (want) Link(world, self!, parent!);
    }

    void Link(JWorld world, Rigidbody self, Rigidbody parent)
    {
        var b1 = parent._body!;
        var b2 = self._body!;
        var anchor = Transform.TransformPoint(Anchor);
        var boneAxis = AxisWorld();
        // Where the bone pointed in the bind pose, carried along by the parent as it is now.
        var coneAxis = Vector3.Normalize(Vector3.Transform(LocalAxis, parent.Transform.Rotation * _bindRelative));
        _socket = world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(anchor);
        _cone = world.CreateConstraint<ConeLimit>(b1, b2);
        _cone.Initialize(coneAxis, boneAxis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
        _twist = world.CreateConstraint<TwistAngle>(b1, b2);
        float lo = MathF.Min(TwistMin, TwistMax), hi = MathF.Max(TwistMin, TwistMax);
        _twist.Initialize(boneAxis, boneAxis, AngularLimit.FromDegree(Math.Clamp(lo, -179f, 179f), Math.Clamp(hi, -179f, 179f)));
        _linkedSelf = self;
        _linkedParent = parent;
        _selfGeneration = self._generation;
        _parentGeneration = parent._generation;
    }

    /// <summary>Removes the constraints; those of a removed body went with it.</summary>
    internal void Release(JWorld world)
    {
        bool valid = _linkedSelf?._body != null && _linkedParent?._body != null
                     && _linkedSelf._generation == _selfGeneration && _linkedParent._generation == _parentGeneration;
        if (valid && !world.IsDisposed)
        {
            if (_socket != null) world.Remove(_socket);
            if (_cone != null) world.Remove(_cone);
            if (_twist != null) world.Remove(_twist);
        }
        _socket = null;
        _cone = null;
        _twist = null;
        _linkedSelf = _linkedParent = null;
    }
}

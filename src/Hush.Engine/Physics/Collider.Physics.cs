using Jitter2.Dynamics;

namespace Hush.Engine;

/// <summary>The shape's authored values, compared each step so edits by code take effect.</summary>
internal readonly record struct ShapeParams(Vector3 Center, Vector3 A, float B, float C, int D, bool Trigger);

public abstract partial class Collider
{
    internal ShapeInfo? _info;
    /// <summary>The body of a collider that has no Rigidbody (static or moved by code) and of a CharacterMover.</summary>
    internal RigidBody? _ownBody;
    internal Rigidbody? _attached;
    internal ShapeParams _applied;
    internal uint _syncedVersion;
    internal Vector3 _appliedScale;

    /// <summary>The Rigidbody this collider is part of: the nearest one at or above its entity, if any.</summary>
    public Rigidbody? AttachedRigidbody => _attached;

    /// <summary>The collider's layer is its entity's layer.</summary>
    public int Layer => Entity.Layer;

    internal bool IsRegistered => _info != null;

    internal abstract ShapeParams CurrentParams();

    /// <summary>The shape in world units for the given lossy scale; capsules along their local Y.</summary>
    internal abstract ShapeDesc Describe(Vector3 scale);

    /// <summary>Turns the shape's local Y onto its authored axis (capsule direction).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);
    internal Quaternion WorldShapeRotation => Transform.Rotation * ShapeRotation;

    public override void OnEnable() => PhysicsSystem.Of(World).Register(this);
    public override void OnDisable() => World.FindSystem<PhysicsSystem>()?.Unregister(this);
    public override void OnDestroy() => World.FindSystem<PhysicsSystem>()?.Unregister(this);

    /// <summary>The world-space box around the shape as the physics world has it; false while the collider is not registered.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        var shape = _info?.Shape;
        if (shape == null) { min = max = default; return false; }
        var box = shape.WorldBoundingBox;
        min = box.Min;
        max = box.Max;
        return true;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

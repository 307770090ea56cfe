using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine;

/// <summary>
/// What the physics layer knows about one registration of a collider. A collider that is
/// disabled and enabled again gets a new record, so trigger pairs keyed by it end and begin anew.
/// </summary>
internal sealed class ShapeInfo(Collider collider, long id)
{
    public readonly Collider Collider = collider;
    /// <summary>Registration order; breaks ties so trigger pairs are listed once.</summary>
    public readonly long Id = id;
    public int Layer;
    public bool IsTrigger;
    /// <summary>Bodies of one ragdoll share a group and never collide with each other (0 = none).</summary>
    public long Group;
    public bool Registered = true;
    public RigidBodyShape? Shape;
    /// <summary>Level geometry: no Rigidbody and an entity marked static. Dead bodies rest on it.</summary>
    public bool IsStaticGeometry => Collider._attached == null && Collider is not CharacterMover && Collider.Entity.IsStatic;
}

/// <summary>A Jitter2 shape that knows which collider it belongs to.</summary>
internal interface IColliderShape
{
    ShapeInfo Info { get; }
}

internal sealed class BoxColliderShape(JVector size, ShapeInfo info) : BoxShape(size), IColliderShape
{
    public ShapeInfo Info => info;
}

internal sealed class SphereColliderShape(float radius, ShapeInfo info) : SphereShape(radius), IColliderShape
{
    public ShapeInfo Info => info;
}

internal sealed class CapsuleColliderShape(float radius, float length, ShapeInfo info) : RayCapsuleShape(radius, length), IColliderShape
{
    public ShapeInfo Info => info;
}

/// <summary>A collider placed off its body's centre of mass (compound bodies).</summary>
internal sealed class OffsetColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, ShapeInfo info)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public ShapeInfo Info => info;
}

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>A collider's shape in world units (scale applied), capsules along their local Y.</summary>
internal readonly record struct ShapeDesc(ShapeKind Kind, Vector3 Size, float Radius, float Length)
{
    public float Volume => Kind switch
    {
        ShapeKind.Box => Extent(Size.X) * Extent(Size.Y) * Extent(Size.Z),
        ShapeKind.Sphere => 4f / 3f * MathF.PI * MathF.Pow(Extent(Radius), 3),
        _ => MathF.PI * Extent(Radius) * Extent(Radius) * Length0(Length) + 4f / 3f * MathF.PI * MathF.Pow(Extent(Radius), 3),
    };

    // Jitter2 refuses degenerate shapes; a flat, zero-sized or unreadable authored size keeps a sliver of volume.
    const float MinExtent = 1e-3f;

    static float Extent(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinExtent) : MinExtent;
    static float Length0(float v) => float.IsFinite(v) ? MathF.Max(v, 0f) : 0f;
    JVector BoxSize => new(Extent(Size.X), Extent(Size.Y), Extent(Size.Z));

    public RigidBodyShape Create(ShapeInfo info) => Kind switch
    {
        ShapeKind.Box => new BoxColliderShape(BoxSize, info),
        ShapeKind.Sphere => new SphereColliderShape(Extent(Radius), info),
        _ => new CapsuleColliderShape(Extent(Radius), Length0(Length), info),
    };

    public RigidBodyShape CreatePlain() => Kind switch
    {
        ShapeKind.Box => new BoxShape(BoxSize),
        ShapeKind.Sphere => new SphereShape(Extent(Radius)),
        _ => new RayCapsuleShape(Extent(Radius), Length0(Length)),
    };
}

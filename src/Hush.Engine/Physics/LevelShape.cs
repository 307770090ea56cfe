using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine;

/// <summary>
/// One solid piece of level geometry as a level query returns it (PhysicsQueries.QueryLevel), in
/// engine types: its world bounds, a ray against it, and the overlap test with an upright cylinder
/// that the navigation bake marks blocked cells with. Jitter2's shape stays inside Physics/.
/// </summary>
internal readonly struct LevelShape
{
    readonly RigidBodyShape _shape;

    internal LevelShape(RigidBodyShape shape) => _shape = shape;

    public Vector3 Min
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _shape.WorldBoundingBox.Min;
    }

    public Vector3 Max
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _shape.WorldBoundingBox.Max;
    }

    /// <summary>A box unturned, or turned about y by whole quarter turns: its bounds are the box itself.</summary>
    public bool IsAxisAlignedBox
    {
        get
        {
            if (_shape is not BoxShape) return false;
            var q = _shape.RigidBody.Orientation;
            var x = JVector.Transform(JVector.UnitX, q);
            var y = JVector.Transform(JVector.UnitY, q);
            return y.Y > 0.99999f && (MathF.Abs(x.X) > 0.99999f || MathF.Abs(x.Z) > 0.99999f);
        }
    }

    /// <summary>A ray against this shape alone: the distance along the unit direction and the surface normal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool RayCast(Vector3 origin, Vector3 unitDirection, out Vector3 normal, out float distance)
    {
        bool hit = _shape.RayCast(origin, unitDirection, out var n, out distance);
        normal = n;
        return hit;
    }

    /// <summary>Whether the upright cylinder standing with its centre there overlaps this shape.</summary>
    public bool Overlaps(in UprightCylinder cylinder, Vector3 centre)
    {
        var body = _shape.RigidBody;
        JVector at = centre;
        return NarrowPhase.Overlap(in cylinder.Support, _shape, JQuaternion.Identity, body.Orientation, at, body.Position);
    }
}

/// <summary>An upright cylinder (y its axis) for overlap tests against level geometry; made once per use, not per test.</summary>
internal readonly struct UprightCylinder(float radius, float halfHeight)
{
    internal readonly SupportPrimitives.Cylinder Support = SupportPrimitives.CreateCylinder(radius, halfHeight);
}

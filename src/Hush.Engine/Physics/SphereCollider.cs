namespace Hush.Engine;

/// <summary>A sphere around Center; the largest axis of the entity's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override ShapeParams CurrentParams() => new(Center, default, Radius, 0, 0, IsTrigger);

    internal override ShapeDesc Describe(Vector3 scale)
    {
        float s = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return new ShapeDesc(ShapeKind.Sphere, default, Radius * s, 0);
    }
}

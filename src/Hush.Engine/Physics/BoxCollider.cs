namespace Hush.Engine;

/// <summary>A box of full extents Size around Center, turned with its entity.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ShapeParams CurrentParams() => new(Center, Size, 0, 0, 0, IsTrigger);

    internal override ShapeDesc Describe(Vector3 scale) =>
        new(ShapeKind.Box, new Vector3(Size.X * scale.X, Size.Y * scale.Y, Size.Z * scale.Z), 0, 0);
}

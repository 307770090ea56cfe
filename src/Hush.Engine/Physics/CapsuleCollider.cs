/*
 * Describes a capsule lying along local Y by its scaled sizes, then turns it onto X or Z through
 * ShapeRotation; both read Direction alike, any value but 0 or 2 meaning Y.
 */
namespace Hush.Engine;

/// <summary>
/// A capsule around Center: Height is the full length including both caps, along the local
/// axis chosen by Direction (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override ShapeParams CurrentParams() => new(Center, default, Radius, Height, Direction, IsTrigger);

    internal override Quaternion ShapeRotation => AxisRotation(Direction);

    internal override ShapeDesc Describe(Vector3 scale)
    {
        float along, across;
        switch (Direction)
        {
            case 0: along = MathF.Abs(scale.X); across = MaxAbs(scale.Y, scale.Z); break;
            case 2: along = MathF.Abs(scale.Z); across = MaxAbs(scale.X, scale.Y); break;
            default: along = MathF.Abs(scale.Y); across = MaxAbs(scale.X, scale.Z); break;
        }
        // The larger cross-axis scale sets the radius, so the caps stay round.
        float r = Radius * across;
        // Only the straight part between the caps: radius 0.5, height 2 at scale (3, 1, 1) gives 2
        // - 3, held at 0, a sphere.
        float length = MathF.Max(0f, Height * along - 2f * r);
        return new ShapeDesc(ShapeKind.Capsule, default, r, length);
    }

    /// <summary>
    /// Turning -90 degrees about Z takes +Y to +X.
    /// </summary>
    static readonly Quaternion ToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    static readonly Quaternion ToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => ToX,
        2 => ToZ,
        _ => Quaternion.Identity,
    };
}

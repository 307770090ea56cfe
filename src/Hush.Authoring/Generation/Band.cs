using System.Numerics;

namespace Hush.Authoring.Generation;

/// <summary>
/// The stretch of a level one set piece fills: the full width between the side walls, from
/// `South` to `North` along z. The route runs south to north through every band.
/// </summary>
public readonly record struct Band(float HalfWidth, float South, float North)
{
    public float Centre => (South + North) / 2;
    public float Depth => North - South;

    /// <summary>A ground point by its place across (-1 west wall … 1 east wall) and along (-1 south … 1 north) the band.</summary>
    public Vector3 At(float across, float along) => new(across * HalfWidth, 0, Centre + along * Depth / 2);
}

namespace Hush.Engine;

/// <summary>
/// A polyline authored in the entity's local space (patrol routes). Points are read in world
/// space, so the path moves, turns and scales with its entity.
/// </summary>
public sealed class VertexPath : Component
{
    public Vector3[] Points = [];

    public int NumPoints => Points?.Length ?? 0;

    /// <summary>Point i in world space.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)NumPoints)
            throw new ArgumentOutOfRangeException(nameof(index), $"path '{Entity.Name}' has {NumPoints} points; there is no point {index}");
        return Transform.TransformPoint(Points[index]);
    }
}

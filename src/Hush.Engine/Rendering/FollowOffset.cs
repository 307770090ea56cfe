namespace Hush.Engine;

/// <summary>Where the virtual camera on the same entity sits relative to its follow target.</summary>
public enum OffsetSpace
{
    /// <summary>The offset is a world vector: the view does not turn with the target.</summary>
    World,
    /// <summary>The offset turns with the target's rotation.</summary>
    Target,
}

/// <summary>
/// The follow offset of a VirtualCamera. Read at every camera update, so a new Offset (a tween,
/// the kill zoom) takes effect from the next one.
/// </summary>
public sealed class FollowOffset : Component
{
    public Vector3 Offset = new(0, 10, -6);
    public OffsetSpace Space = OffsetSpace.World;
}

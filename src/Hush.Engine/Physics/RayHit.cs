namespace Hush.Engine;

/// <summary>Where a ray or line cast met a collider.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the ray.</summary>
    public Vector3 Normal;
    /// <summary>World distance from the ray's origin to the hit.</summary>
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

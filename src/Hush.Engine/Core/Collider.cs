namespace Hush.Engine;

/// <summary>
/// Base of every collision shape. The physics layer (Physics/Collider.Physics.cs) fills in
/// shapes and bodies; the core only needs the type so trigger callbacks can name it.
/// </summary>
public abstract partial class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Centre of the shape in the entity's local space.</summary>
    public Vector3 Center;
}

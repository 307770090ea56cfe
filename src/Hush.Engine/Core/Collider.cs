namespace Hush.Engine;

/// <summary>
/// Base of every collision shape. The physics layer fills in shapes and bodies; the core only
/// needs the type so trigger callbacks can name it.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}

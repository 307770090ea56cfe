namespace Hush.Engine;

public static class ObjectExtensions
{
    /// <summary>True for a component that exists and has not been removed from its world.
    /// A component pending destruction is still alive until the end of the frame.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component._destroyed;

    public static bool IsAlive(this Entity? entity) => entity is not null && !entity.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.Entity.IsDestroyed;
}

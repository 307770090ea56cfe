/// <summary>
/// Marks a bush collider: the player hides inside it. It has no behaviour of its own; the
/// player's trigger callbacks look for it, and its collider (a trigger on the default layer)
/// is what the vision cones' sight rays meet.
/// </summary>
public sealed class Bush : Component
{
}

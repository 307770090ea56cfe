/// <summary>Marks a bush collider: the player hides inside it. It has no behaviour of its own.</summary>
public sealed class Bush : Component
{
}

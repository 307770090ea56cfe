namespace Hush.Engine;

/// <summary>Marks an object that vision sensors can see: noise zones react only to colliders whose object carries one.</summary>
public sealed class VisionTarget : Component
{
}

namespace Hush.Engine;

/// <summary>
/// Where the world is drawn from: the main camera's position moved by the haptics shake along
/// the camera's own right and up axes. Only the picture shakes; the camera's transform, and so
/// screen-point conversions and the game's view of the camera, stay where the rig put them.
/// </summary>
public static class CameraShake
{
    public static Vector3 EyePosition(Camera camera)
    {
        var position = camera.Transform.Position;
        var haptics = camera.World.FindSystem<HapticsSystem>();
        if (haptics == null) return position;
        var shake = haptics.ShakeOffset;
        if (shake == Vector2.Zero) return position;
        var rotation = camera.Transform.Rotation;
        return position + Vector3.Transform(Vector3.UnitX, rotation) * shake.X + Vector3.Transform(Vector3.UnitY, rotation) * shake.Y;
    }
}

/// <summary>Keeps a world-space canvas turned the same way as the camera, so it lies parallel to the screen.</summary>
public sealed class WorldCanvas : Behaviour
{
    internal Canvas _canvas = null!;
    internal Camera _cam = null!;
    internal Transform _cameraTransform = null!;

    public override void OnStart()
    {
        _canvas = GetComponent<Canvas>()!;
        _cam = Camera.Main!;
        // World canvases take no pointer events in this engine, so there is no event camera to hand over.
        _cameraTransform = _cam.Transform;
    }

    public override void OnLateFrame() => Transform.Rotation = _cameraTransform.Rotation;
}

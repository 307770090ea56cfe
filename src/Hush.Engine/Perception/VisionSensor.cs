namespace Hush.Engine;

/// <summary>
/// A 3D vision sensor (an enemy's eyes) in the world's registry while it is enabled. An alert
/// turns its owner about the vertical axis until its forward (+z) points at the alert.
/// </summary>
public sealed class VisionSensor : VisionSensorBase
{
    public override void OnEnable() => World.GetSystem<VisionRegistry>().Add(this);
    public override void OnDisable() => World.GetSystem<VisionRegistry>().Remove(this);

    protected override void TurnTowards(Transform owner, Vector3 point)
    {
        var d = point - owner.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-10f) return;
        owner.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}

namespace Hush.Engine;

/// <summary>
/// A vision sensor of a 2D layout (the x-y plane, seen along z), registered apart from the 3D
/// ones. An alert turns its owner about the z axis until its right (+x) points at the alert.
/// </summary>
public sealed class VisionSensor2D : VisionSensorBase
{
    public override void OnEnable() => World.GetSystem<VisionRegistry>().Add(this);
    public override void OnDisable() => World.GetSystem<VisionRegistry>().Remove(this);

    protected override void TurnTowards(Transform owner, Vector3 point)
    {
        var d = point - owner.Position;
        if (d.X * d.X + d.Y * d.Y < 1e-10f) return;
        float angle = MathF.Atan2(d.Y, d.X);
        owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}

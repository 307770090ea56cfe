/// <summary>
/// The twin of <see cref="NoiseZone"/> for 2D layouts: the same noise and cool-down, reaching the
/// registry's 2D vision sensors. The engine has one physics world, so its entries come from the
/// same trigger callbacks as the 3D zone's.
/// </summary>
public sealed class NoiseZone2D : NoiseZoneCore
{
    protected override void AlertSensors(Vector3 point)
    {
        var sensors = VisionRegistry.GetAll2DInRange(point, alert_range);
        for (int i = 0; i < sensors.Count; i++) sensors[i].Alert(point);
    }
}

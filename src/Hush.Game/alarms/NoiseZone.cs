/// <summary>A noise zone that reaches the 3D vision sensors around it.</summary>
public sealed class NoiseZone : NoiseZoneCore
{
    protected override void AlertSensors(Vector3 point)
    {
        var sensors = VisionRegistry.GetAllInRange(point, alert_range);
        for (int i = 0; i < sensors.Count; i++) sensors[i].Alert(point);
    }
}

namespace Hush.Engine;

/// <summary>
/// The enabled vision sensors of a world, 3D and 2D kept apart, in the order they were enabled.
/// Range queries answer with a fresh list, so a caller may alert (and so change) sensors while it
/// walks the answer. Queries are rare (a noise, an alarm), never per frame.
/// </summary>
public sealed class VisionRegistry : WorldSystem
{
    readonly List<VisionSensor> _sensors = new();
    readonly List<VisionSensor2D> _sensors2D = new();

    public IReadOnlyList<VisionSensor> Sensors => _sensors;
    public IReadOnlyList<VisionSensor2D> Sensors2D => _sensors2D;

    internal void Add(VisionSensor s) => _sensors.Add(s);
    internal void Remove(VisionSensor s) => _sensors.Remove(s);
    internal void Add(VisionSensor2D s) => _sensors2D.Add(s);
    internal void Remove(VisionSensor2D s) => _sensors2D.Remove(s);

    /// <summary>Every 3D sensor of the current world strictly closer than range to the point (straight-line distance).</summary>
    public static List<VisionSensor> GetAllInRange(Vector3 point, float range) =>
        InRange(World.Current.GetSystem<VisionRegistry>()._sensors, point, range);

    /// <summary>The same rule over the 2D sensors: distance in three dimensions, strictly closer than range.</summary>
    public static List<VisionSensor2D> GetAll2DInRange(Vector3 point, float range) =>
        InRange(World.Current.GetSystem<VisionRegistry>()._sensors2D, point, range);

    static List<T> InRange<T>(List<T> sensors, Vector3 point, float range) where T : Component
    {
        var found = new List<T>();
        // Squared distances keep the strict comparison; a negative or NaN range finds nothing.
        if (!(range > 0)) return found;
        float r2 = range * range;
        for (int i = 0; i < sensors.Count; i++)
            if (Vector3.DistanceSquared(sensors[i].Transform.Position, point) < r2) found.Add(sensors[i]);
        return found;
    }
}

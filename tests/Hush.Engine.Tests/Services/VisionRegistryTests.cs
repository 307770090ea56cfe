/*
 * Checks how VisionRegistry finds sensors by distance and how a VisionSensor reacts to an alert.
 * Sensors enter the registry by being enabled in the host's world, and queries return those within
 * range in that order. An alert turns the owner towards the point, records the point and then
 * calls the listeners.
 */
namespace Hush.Engine.Tests.Services;

public class VisionRegistryTests
{
    static VisionSensor Sensor(HeadlessHost host, Vector3 at, Transform? owner = null)
    {
        var e = new Entity(host.World, "Eyes", owner?.Entity);
        e.Transform.Position = at;
        var s = e.AddComponent<VisionSensor>();
        s.Owner = owner;
        return s;
    }

    [Fact]
    public void Range_queries_list_enabled_sensors_strictly_closer_in_enable_order_as_a_fresh_list()
    {
        using var host = new HeadlessHost();
        var a = Sensor(host, new Vector3(0, 3, 0));
        var edge = Sensor(host, new Vector3(4, 0, 0));
        var b = Sensor(host, new Vector3(-1, 0, 1));
        var off = Sensor(host, new Vector3(1, 0, 0));
        off.Enabled = false;
        var gone = Sensor(host, new Vector3(0, 0, 1));
        gone.Entity.Destroy();
        host.Step();

        var found = VisionRegistry.GetAllInRange(Vector3.Zero, 4);
        // Sensor a is 3 away and b about 1.41, yet a comes first because it was enabled first. The
        // edge sensor sits at exactly 4 and is left out, as the limit is strict.
        Assert.Equal([a, b], found);
        Assert.NotSame(found, VisionRegistry.GetAllInRange(Vector3.Zero, 4));
        Assert.Empty(VisionRegistry.GetAllInRange(Vector3.Zero, 0));
        // Comparisons with NaN are false, so no sensor counts as closer.
        Assert.Empty(VisionRegistry.GetAllInRange(Vector3.Zero, float.NaN));
        Assert.Empty(VisionRegistry.GetAll2DInRange(Vector3.Zero, 100));
        Assert.NotNull(edge);
    }

    [Fact]
    public void An_alert_turns_the_owner_level_towards_the_point_and_reaches_listeners_from_the_next_alert_on_when_added_during_one()
    {
        using var host = new HeadlessHost();
        var body = new Entity(host.World, "Guard").Transform;
        body.Position = new Vector3(2, 0, 2);
        var eyes = Sensor(host, new Vector3(2, 1.6f, 2), body);
        var calls = new List<string>();
        // Kept in a variable because removal below needs the same delegate that was added.
        Action<Vector3> late = p => calls.Add($"late {p.X}");
        eyes.AddAlertListener(p =>
        {
            calls.Add($"first {p.X}");
            eyes.AddAlertListener(late);
        });

        eyes.Alert(new Vector3(2, 5, 6));
        // From (2, 0, 2) the point lies at offset (0, 5, 4). Dropping the height leaves (0, 0, 4),
        // so the guard faces +Z without tilting up.
        Assert.True(MathX.Angle(body.Forward, Vector3.UnitZ) < 0.01f, "turned about the vertical only");
        Assert.Equal(new Vector3(2, 5, 6), eyes.LastAlertPoint);
        eyes.Alert(new Vector3(-1, 0, 2));
        Assert.True(MathX.Angle(body.Forward, -Vector3.UnitX) < 0.01f);
        // The first listener adds late again during the second alert, yet late is called once
        // there: an addition made during an alert counts from the next one.
        Assert.Equal(["first 2", "first -1", "late -1"], calls);
        Assert.Equal(2, eyes.AlertCount);

        eyes.RemoveAlertListener(late);
        eyes.Alert(body.Position);  // on the spot: no direction, facing kept
        Assert.True(MathX.Angle(body.Forward, -Vector3.UnitX) < 0.01f);
    }
}

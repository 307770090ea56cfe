/*
 * Drives noise zones on a headless host: a marked collider that enters a zone alerts the sensors
 * within alert_range, plays the clip, shows the effect and sets zone.timer to a cool-down. The
 * tests build zones, sensors and walkers in the world of _host, then either step physics so that a
 * walker enters, or call OnTriggerEnter directly. A zone reacts when its timer is above zero, and
 * the timer grows with frame time, so at least one frame must pass between building a zone and the
 * first entry that should count.
 */
namespace Hush.Game.Tests.Alarms;

[Collection(GameCollection.Name)]
public sealed class NoiseZoneTests : IDisposable
{
    /// <summary>
    /// Silence of 441 samples, a hundredth of a second at 44100 Hz. The zones here share this one
    /// instance, which is what lets Noises pick their sounds out of everything the host played.
    /// </summary>
    static readonly AudioClip Crunch = AudioClip.FromPcm16("Sounds/Crunch", new short[441], 44100);

    readonly HeadlessHost _host = new();
    readonly Template _fx = Resources.Load<Template>("Effects/GravelNoise")!;

    public void Dispose() => _host.Dispose();

    /// <summary>A zone with a trigger on the ground; with sound and effect unless told otherwise.</summary>
    NoiseZone Zone(Vector3 at, bool withSound = true, bool withEffect = true)
    {
        // Creation steps are held back until this scope closes, so the zone already has its range,
        // effect and clip when its own step runs.
        using (_host.World.BeginConstruction())
        {
            var e = new Entity(_host.World, "Gravel") { Layer = 2 };
            e.Transform.Position = at;
            if (withSound) e.AddComponent<AudioSource>().Clip = Crunch;
            var trigger = e.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2, 1, 2);
            var zone = e.AddComponent<NoiseZone>();
            zone.alert_range = 5;
            zone.noise_fx = withEffect ? _fx : null;
            return zone;
        }
    }

    /// <summary>
    /// A new sensor has no rotation and so faces +z; the tests that check turning measure against
    /// that start.
    /// </summary>
    T Sensor<T>(Vector3 at) where T : VisionSensorBase, new()
    {
        var e = new Entity(_host.World, "Guard");
        e.Transform.Position = at;
        return e.AddComponent<T>();
    }

    /// <summary>Something that walks under physics; marked as visible to enemies unless told otherwise.</summary>
    Entity Walker(Vector3 at, bool visible = true)
    {
        var e = new Entity(_host.World, "Walker");
        e.Transform.Position = at;
        e.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        if (visible) e.AddComponent<VisionTarget>();
        return e;
    }

    /// <summary>
    /// Counts over the whole life of the host and over all zones together, so a test with two zones
    /// sees their sum.
    /// </summary>
    int Noises => _host.SoundsPlayed.Count(p => p.Clip == Crunch);

    [Fact]
    public void A_visible_walker_stepping_in_alerts_the_sensors_strictly_in_range_towards_the_zone_with_effect_and_sound()
    {
        var zone = Zone(new Vector3(0, 0, 0));
        var near = Sensor<VisionSensor>(new Vector3(0, 0, 4));
        var edge = Sensor<VisionSensor>(new Vector3(-5, 0, 0));  // exactly at alert_range: not reached
        var far = Sensor<VisionSensor>(new Vector3(7, 0, 0));
        var flat = Sensor<VisionSensor2D>(new Vector3(1, 0, 0));  // the 3D zone leaves 2D sensors alone
        var heard = new List<Vector3>();
        near.AddAlertListener(heard.Add);
        // The trigger reaches from z = -1 to 1, so the walker starts well outside it, and the
        // three frames let the timer rise above zero before it enters.
        var walker = Walker(new Vector3(0, 0, -6));
        _host.Step(3);
        Assert.Equal(0, Noises);

        // Off the zone's centre on purpose: the listener must then report exactly (0, 0, 0), which
        // proves that sensors get the zone's position and not the walker's.
        walker.Transform.Position = new Vector3(0.3f, 0, 0.2f);
        _host.Step(2);

        Assert.Equal(1, Noises);
        Assert.Equal([Vector3.Zero], heard);
        Assert.Equal(1, near.AlertCount);
        // The guard stands at z = 4 facing +z, so looking at the zone takes a half turn to -z.
        Assert.True(MathX.Angle(near.Transform.Forward, -Vector3.UnitZ) < 0.1f, "the guard turns to the noise");
        Assert.All([edge, far], s => Assert.Equal(0, s.AlertCount));
        Assert.Equal(0, flat.AlertCount);
        // The noise sets the timer to -4 and frame time then counts it up; at most two frames have
        // passed since, which gives the upper bound.
        Assert.InRange(zone.timer, -4f, -4f + 2 * _host.FrameTime);
        var fx = _host.World.Scene.FindEntity("GravelNoise")!;
        Assert.Null(fx.Transform.Parent);
        // The effect appears one unit above the zone's position.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), fx.Transform.Position) < 1e-5f);

        // The zone does not own its effect: gone with the zone, the effect plays on.
        zone.Entity.Destroy();
        _host.Step();
        Assert.False(fx.IsDestroyed);
    }

    [Fact]
    public void The_zone_arms_after_its_first_frame_and_re_arms_only_after_the_cool_down_of_frame_time()
    {
        var zone = Zone(Vector3.Zero);
        var guard = Sensor<VisionSensor>(new Vector3(2, 0, 0));
        var visitor = Walker(new Vector3(0, 0, 0)).GetComponent<CharacterMover>()!;

        zone.OnTriggerEnter(visitor);  // timer still exactly 0: created this frame
        Assert.Equal(0, guard.AlertCount);
        _host.Step();
        zone.OnTriggerEnter(visitor);
        Assert.Equal(1, guard.AlertCount);

        // Brings the timer from -4 to about -0.1, still short of the cool-down's end.
        _host.StepSeconds(3.9f);
        zone.OnTriggerEnter(visitor);
        Assert.Equal(1, guard.AlertCount);

        // Frames of no time leave the cool-down where it is.
        _host.FrameTime = 0;
        _host.Step(500);
        zone.OnTriggerEnter(visitor);
        Assert.Equal(1, guard.AlertCount);

        _host.FrameTime = 1f / 60f;
        // 3.9 s and 0.15 s add up to 4.05 s, so the timer has just passed zero and the next entry
        // counts.
        _host.StepSeconds(0.15f);
        zone.OnTriggerEnter(visitor);
        Assert.Equal(2, guard.AlertCount);
        Assert.Equal(2, Noises);

        // Exactly zero is not armed: the timer has to be strictly positive.
        zone.timer = 0;
        zone.OnTriggerEnter(visitor);
        Assert.Equal(2, guard.AlertCount);
    }

    [Fact]
    public void A_collider_without_the_vision_target_marker_never_makes_a_noise()
    {
        var zone = Zone(Vector3.Zero);
        var guard = Sensor<VisionSensor>(new Vector3(2, 0, 0));
        var crate = Walker(new Vector3(0, 0, -6), visible: false);
        _host.Step(10);
        crate.Transform.Position = Vector3.Zero;
        _host.Step(5);
        // A noise would have thrown the timer back to -4, so a positive value also shows that the
        // crate did not start a cool-down.
        Assert.True(zone.timer > 0, "armed all along");
        Assert.Equal(0, guard.AlertCount);
        Assert.Equal(0, Noises);
        Assert.Null(_host.World.Scene.FindEntity("GravelNoise"));
    }

    [Fact]
    public void A_zone_without_sound_or_effect_still_alerts_and_one_with_no_one_around_still_sounds()
    {
        var quiet = Zone(Vector3.Zero, withSound: false, withEffect: false);
        var guard = Sensor<VisionSensor>(new Vector3(1, 0, 1));
        // Thirty units from the quiet zone, so the guard is far outside this zone's range of 5 and
        // its count can come from the quiet zone alone.
        var lonely = Zone(new Vector3(30, 0, 0));
        _host.Step();
        // Made after the last step, so physics gets no chance to report it and the two direct
        // calls are the only entries.
        var visitor = Walker(Vector3.Zero).GetComponent<CharacterMover>()!;
        quiet.OnTriggerEnter(visitor);
        lonely.OnTriggerEnter(visitor);
        Assert.Equal(1, guard.AlertCount);
        Assert.Equal(1, Noises);
        // An effect is spawned without a parent. The quiet zone has none to spawn, so the single
        // match belongs to the lonely zone.
        Assert.Single(_host.World.Scene.FindAll<ParticleSystem>(), p => p.Transform.Parent == null);
    }

    [Fact]
    public void The_2D_twin_reaches_only_the_2D_sensors_and_turns_them_in_their_plane()
    {
        using (_host.World.BeginConstruction())
        {
            // No collider is needed, since the test calls OnTriggerEnter itself.
            var e = new Entity(_host.World, "Plank");
            e.AddComponent<NoiseZone2D>().alert_range = 5;
        }
        var zone = _host.World.Scene.FindFirst<NoiseZone2D>()!;
        var flat = Sensor<VisionSensor2D>(new Vector3(0, -3, 0));
        // Five units away along z alone: depth counts in the distance, and a sensor exactly at the
        // range is not reached.
        var outOfRange = Sensor<VisionSensor2D>(new Vector3(0, 0, 5));
        var deep = Sensor<VisionSensor>(new Vector3(1, 0, 0));
        _host.Step();
        zone.OnTriggerEnter(Walker(Vector3.Zero).GetComponent<CharacterMover>()!);
        Assert.Equal(1, flat.AlertCount);
        // A 2D sensor looks along its right axis. From (0, -3, 0) the zone lies straight up, a
        // quarter turn from the starting +x.
        Assert.True(Vector3.Distance(flat.Transform.Right, Vector3.UnitY) < 1e-4f, "its right points up at the zone");
        Assert.Equal(0, outOfRange.AlertCount);
        Assert.Equal(0, deep.AlertCount);
        Assert.True(zone.timer < 0);
    }
}

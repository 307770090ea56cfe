/*
 * Checks when overlapping colliders raise trigger enters and exits, and which entities hear them.
 * The tests build a small scene through _scene, put a TriggerLog on the entities of interest, step
 * the physics and compare the logged strings in order. A logged string names the other side of the
 * pair, so the zone's log says enter:Ball and the ball's log says enter:Zone. Events are raised
 * while stepping, so the logs have to be attached before the first step.
 */
using static Hush.Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Hush.Engine.Tests.PhysicsLayer;

public class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each InlineData row, so no case
    /// sees another's colliders.
    /// </summary>
    readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_mover_walking_through_a_zone_enters_once_and_leaves_once_and_both_sides_hear_it()
    {
        _scene.Floor();
        var zone = _scene.Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var mover = _scene.Mover(Vector3.Zero);
        var moverLog = mover.Entity.AddComponent<TriggerLog>();
        int enteredAt = -1;

        // After a frame the mover stands at z = 0.1 * (frame + 1), so 100 frames end at z 10. It
        // touches the zone at 4 - 0.3 = 3.7, in frame 36, and clears the far face at 6.3, long
        // before the loop ends.
        for (int frame = 0; frame < 100; frame++)
        {
            mover.Move(new Vector3(0, -0.05f, 0.1f));
            _scene.Step();
            if (enteredAt < 0 && zoneLog.Events.Count > 0) enteredAt = frame;
        }

        Assert.Equal(["enter:Mover", "exit:Mover"], zoneLog.Events);
        Assert.Equal(["enter:Zone", "exit:Zone"], moverLog.Events);
        Assert.InRange(mover.Transform.Position.Z, 9.99f, 10.01f);   // the trigger never blocked it
        Assert.InRange(enteredAt, 36, 38);                            // capsule (r 0.3) reaches the zone's face at z 4
    }

    /// <summary>
    /// leaverHearsIt is true where the leaver's entity stays active and only its collider or layer
    /// changes. A deactivated or destroyed entity hears no exit, but the side that stays behind
    /// still must.
    /// </summary>
    [Theory]
    [InlineData("disable zone collider", true)]
    [InlineData("deactivate zone", false)]
    [InlineData("destroy zone", false)]
    [InlineData("disable ball collider", true)]
    [InlineData("deactivate ball", false)]
    [InlineData("destroy ball", false)]
    [InlineData("ball to dead body layer", true)]
    public void Leaving_the_world_while_overlapping_sends_an_exit(string how, bool leaverHearsIt)
    {
        _scene.Floor();
        var zone = _scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = _scene.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<TriggerLog>();
        _scene.Step(5);
        Assert.Equal(["enter:Ball"], zoneLog.Events);
        Assert.Equal(["enter:Zone"], ballLog.Events);

        bool zoneLeaves = how.Contains("zone");
        var leaver = zoneLeaves ? zone : ball;
        var stayerLog = zoneLeaves ? ballLog : zoneLog;
        var leaverLog = zoneLeaves ? zoneLog : ballLog;
        // The start of the case name picks the action; the one row that matches no prefix changes
        // the layer.
        if (how.StartsWith("disable")) leaver.GetComponent<Collider>()!.Enabled = false;
        else if (how.StartsWith("deactivate")) leaver.SetActive(false);
        else if (how.StartsWith("destroy")) leaver.Destroy();
        else leaver.Layer = DeadBody;
        _scene.Step(2);

        Assert.Equal(zoneLeaves ? "exit:Zone" : "exit:Ball", stayerLog.Events[^1]);
        Assert.Equal(2, stayerLog.Events.Count);
        Assert.Equal(leaverHearsIt ? 2 : 1, leaverLog.Events.Count);
    }

    [Fact]
    public void A_collider_switched_off_by_an_enter_earlier_in_the_same_step_never_enters_nor_leaves()
    {
        _scene.Floor();
        var zone = _scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var balls = new Entity[3];
        var logs = new TriggerLog[3];
        for (int i = 0; i < 3; i++)
        {
            balls[i] = _scene.Sphere("Ball" + i, new Vector3(-2 + 2 * i, 0.5f, 0), 0.4f);
            balls[i].AddComponent<Rigidbody>();
            logs[i] = balls[i].AddComponent<TriggerLog>();
        }
        // The zone's first enter switches off whichever other ball the tree lists, so one of the
        // three pairs found in that pass is dropped before its callbacks go out.
        zone.AddComponent<SwitchOffOnEnter>().Targets = balls;
        _scene.Step(3);
        _scene.Step(3);

        // The pair order decides which ball is switched off, so the test asks for exactly one
        // silent log and not for a certain ball.
        var silent = Array.FindAll(logs, l => l.Events.Count == 0);
        Assert.Single(silent);
        Assert.Equal(2, zoneLog.Events.Count);
        Assert.All(zoneLog.Events, e => Assert.StartsWith("enter:", e));
    }

    sealed class SwitchOffOnEnter : Behaviour
    {
        public Entity[] Targets = [];
        bool _done;

        public override void OnTriggerEnter(Collider other)
        {
            // Without this guard an enter from Ball0 would disable Ball1, and a later one from
            // Ball2 would disable Ball0, which has already entered and would then send an exit.
            if (_done) return;
            _done = true;
            foreach (var t in Targets)
                if (t != other.Entity) { t.GetComponent<Collider>()!.Enabled = false; return; }
        }
    }

    [Fact]
    public void Colliders_that_nothing_moves_never_raise_trigger_events()
    {
        var zone = _scene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        // The crate starts inside the zone and ends far outside it, so both a wrong enter and a
        // wrong exit would show in the log.
        var crate = _scene.Box("Crate", Vector3.Zero, new Vector3(1, 1, 1));
        _scene.Step(3);
        crate.Transform.Position = new Vector3(5, 0, 0);   // moved by code, but no Rigidbody, mover or agent
        _scene.Step(3);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_unhindered()
    {
        _scene.Floor();
        var zone = _scene.Box("Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        var ball = _scene.Sphere("Ball", new Vector3(0, 5, 0), 0.25f);
        ball.AddComponent<Rigidbody>();

        // The zone spans y 2.5 to 3.5, so the ball falls right through it and comes to rest with
        // its centre one radius, 0.25, above the floor.
        _scene.Step(100);

        Assert.Equal(["enter:Ball", "exit:Ball"], log.Events);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Trigger_events_also_reach_the_rigidbody_entity_of_a_child_collider()
    {
        _scene.Floor();
        var zone = _scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var body = new Entity("Body");
        body.Transform.Position = new Vector3(0, 0.6f, 0);
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<TriggerLog>();
        // The collider is on the child and the Rigidbody on the parent. The zone gets a single
        // enter, named after the collider's entity, while child and parent each hear about the
        // zone.
        var part = new Entity("Part", body);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        var partLog = part.AddComponent<TriggerLog>();

        _scene.Step(3);

        Assert.Equal(["enter:Zone"], bodyLog.Events);
        Assert.Equal(["enter:Zone"], partLog.Events);
        Assert.Equal(["enter:Part"], zoneLog.Events);
    }
}

/*
 * Pins down when a destroyed entity really goes away and what can still see it until then. Destroy
 * only marks the entity; the removal happens at the end of a step, so tests call Destroy, check
 * the state in between, then step the host. Callback order is read from Probe.Journal, a static
 * list that probes write to as "name.Callback".
 */
namespace Hush.Engine.Tests.Core;

public class DestructionTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);

    /// <summary>
    /// The journal is static and would otherwise carry entries over from an earlier test.
    /// </summary>
    public DestructionTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroyed_entity_lives_until_end_of_frame_but_scene_search_skips_it()
    {
        var e = new Entity("doomed");
        var p = ProbeFactory.Add(e, "d");
        _host.Step();
        e.Destroy();
        Assert.True(p.IsAlive());
        Assert.Same(p, e.GetComponent<Probe>());
        Assert.Null(_host.World.Scene.FindFirst<Probe>());
        Assert.Null(_host.World.Scene.FindEntity("doomed"));
        _host.Step();
        Assert.False(p.IsAlive());
        Assert.False(e.IsAlive());
        Assert.DoesNotContain(e, _host.World.Scene.Roots);
    }

    /// <summary>
    /// The disable pass covers the whole tree before the destroy pass begins, each parent first.
    /// The doomed probes still get their frame callbacks in that step, so those entries are
    /// filtered out.
    /// </summary>
    [Fact]
    public void Children_of_a_pending_entity_are_skipped_and_disable_runs_across_the_tree_before_destroy()
    {
        var root = new Entity("root");
        ProbeFactory.Add(root, "r");
        ProbeFactory.Add(new Entity("kid", root), "k");
        _host.Step();
        Probe.Journal.Clear();
        var kid = root.Transform.GetChild(0).Entity;
        Assert.False(kid.IsPendingDestroy);
        root.Destroy();
        Assert.Null(_host.World.Scene.FindFirst<Probe>());
        Assert.True(kid.IsPendingDestroy);  // the parent's destruction takes it along
        _host.Step();
        Assert.Equal(["r.Disable", "k.Disable", "r.Destroy", "k.Destroy"], Probe.Journal.Where(j => !j.EndsWith("Physics") && !j.EndsWith("Frame") && !j.EndsWith("Late")));
    }

    /// <summary>
    /// Destroying from inside a frame callback must not cut the frame short: the late callback
    /// still runs, and the journal stays empty on the next step.
    /// </summary>
    [Fact]
    public void Pending_entity_still_gets_its_callbacks_this_frame_and_none_after()
    {
        var e = new Entity("e");
        var p = ProbeFactory.Add(e, "p");
        p.OnFrameAction = self => self.Entity.Destroy();
        _host.Step();
        Assert.Contains("p.Late", Probe.Journal);  // still alive for the rest of the frame
        Probe.Journal.Clear();
        _host.Step();
        Assert.Empty(Probe.Journal);
    }

    /// <summary>
    /// Until the delay is over the entity is not pending, so scene search still finds it, unlike
    /// after a plain Destroy.
    /// </summary>
    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var e = new Entity("later");
        e.Destroy(0.5f);
        _host.Step(4);   // 0.4 s
        Assert.True(e.IsAlive());
        Assert.NotNull(_host.World.Scene.FindEntity("later"));
        _host.Step();    // 0.5 s
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void Scene_clear_keeps_entities_that_persist()
    {
        var keep = new Entity("keep") { PersistAcrossScenes = true };
        var drop = new Entity("drop");
        _host.World.Scene.Clear();
        _host.Step();
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
    }

    /// <summary>
    /// Switching off a also hides the probe on its child a1, so the search moves on to b.
    /// </summary>
    [Fact]
    public void Scene_search_walks_roots_in_creation_order_depth_first_and_skips_inactive()
    {
        var a = new Entity("a");
        var a1 = new Entity("a1", a);
        var b = new Entity("b");
        var pa1 = ProbeFactory.Add(a1, "a1");
        var pb = ProbeFactory.Add(b, "b");
        var hiddenRoot = new Entity("hidden");
        ProbeFactory.Add(hiddenRoot, "h");
        hiddenRoot.SetActive(false);
        Assert.Same(pa1, _host.World.Scene.FindFirst<Probe>());
        Assert.Equal([pa1, pb], _host.World.Scene.FindAll<Probe>());
        Assert.Equal(3, _host.World.Scene.FindAll<Probe>(includeInactive: true).Count);
        a.SetActive(false);
        Assert.Same(pb, _host.World.Scene.FindFirst<Probe>());
    }
}

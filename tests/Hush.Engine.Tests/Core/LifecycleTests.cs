/*
 * Pins the order in which components receive their lifecycle calls and how frame time turns into
 * physics steps and Time values. Probe components append "label.call" entries to Probe.Journal;
 * each test builds entities, steps the host and reads the journal back. At the host's 0.02 s frame
 * time one step brings one physics step, which is why "Physics" shows up once per frame in the
 * expected lists.
 */
namespace Hush.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    /// <summary>
    /// xUnit builds a new instance for each test, so this fresh list drops whatever an earlier test
    /// on the same thread had written.
    /// </summary>
    public LifecycleTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_frame_runs_create_enable_start_then_physics_frame_late_in_that_order()
    {
        var e = new Entity("a");
        var p = e.AddComponent<Probe>();
        // Create and Enable were already logged inside AddComponent; they read "a." because an
        // unset label falls back to the entity's name.
        p.Label = "a";
        Assert.Equal(["a.Create", "a.Enable"], Probe.Journal);  // OnCreate and OnEnable happen at once
        _host.Step();
        Assert.Equal(["a.Create", "a.Enable", "a.Start", "a.Physics", "a.Frame", "a.Late"], Probe.Journal);
    }

    [Fact]
    public void Construction_scope_binds_before_any_create_and_wakes_parent_before_children()
    {
        Probe parent, child;
        using (_host.World.BeginConstruction())
        {
            var root = new Entity("root");
            parent = root.AddComponent<Probe>();
            var kid = new Entity("kid", root);
            child = kid.AddComponent<Probe>();
            parent.Label = "root"; child.Label = "kid";  // "bound" after AddComponent, still before OnCreate
            // The open scope holds back OnCreate and OnEnable; leaving the using block releases
            // them, the parent's pair before the child's.
            Assert.Empty(Probe.Journal);
        }
        Assert.Equal(["root.Create", "root.Enable", "kid.Create", "kid.Enable"], Probe.Journal);
    }

    [Fact]
    public void Inactive_entity_waits_for_its_first_activation_to_be_created()
    {
        Entity e;
        using (_host.World.BeginConstruction())
        {
            e = new Entity("sleeper");
            ProbeFactory.Add(e, "s");
            // Has to happen inside the scope: outside it, AddComponent would have run OnCreate at
            // once on the still active entity.
            e.SetActive(false);
        }
        _host.Step(3);
        Assert.Empty(Probe.Journal);
        e.SetActive(true);
        Assert.Equal(["s.Create", "s.Enable"], Probe.Journal);
        _host.Step();
        // Checked first because IndexOf gives -1 for a missing entry, which would let the order
        // check below pass without any Start.
        Assert.Contains("s.Start", Probe.Journal);
        Assert.True(Probe.Journal.IndexOf("s.Start") < Probe.Journal.IndexOf("s.Frame"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_does_not_create_twice()
    {
        var root = new Entity("root");
        var kid = new Entity("kid", root);
        ProbeFactory.Add(kid, "k");
        _host.Step();
        Probe.Journal.Clear();
        root.SetActive(false);
        Assert.False(kid.ActiveInHierarchy);
        _host.Step();
        // The step taken while inactive adds nothing after the single Disable.
        Assert.Equal(["k.Disable"], Probe.Journal);
        root.SetActive(true);
        _host.Step();
        // Neither Create nor Start comes back; only Enable repeats, followed by a normal frame.
        Assert.Equal(["k.Disable", "k.Enable", "k.Physics", "k.Frame", "k.Late"], Probe.Journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_create_but_no_enable_start_or_frame_until_enabled()
    {
        Probe p;
        using (_host.World.BeginConstruction())
        {
            p = ProbeFactory.Add(new Entity("e"), "p");
            p.Enabled = false;
        }
        _host.Step(2);
        // Two whole frames pass and still only Create is logged, since Enabled was false when the
        // scope closed.
        Assert.Equal(["p.Create"], Probe.Journal);
        p.Enabled = true;
        _host.Step();
        Assert.Equal(["p.Create", "p.Enable", "p.Start", "p.Physics", "p.Frame", "p.Late"], Probe.Journal);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame()
    {
        var e = new Entity("e");
        var spawner = ProbeFactory.Add(e, "spawner");
        spawner.OnFrameAction = s =>
        {
            // The frame count is already 1 inside the first step, so the late entity is spawned
            // once, halfway through that frame.
            if (s.World.Clock.FrameCount == 1) ProbeFactory.Add(new Entity("late"), "late");
        };
        _host.Step();
        Assert.DoesNotContain("late.Frame", Probe.Journal);
        Assert.DoesNotContain("late.Start", Probe.Journal);
        _host.Step();
        int start = Probe.Journal.IndexOf("late.Start");
        Assert.True(start >= 0 && start < Probe.Journal.IndexOf("late.Frame"));
    }

    /// <summary>
    /// For the 10 s frame the cut alone would still leave 16 steps (1/3 s over 0.02 s), so the
    /// expected 8 comes from the step limit.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 = 2 steps, 0.01 carried
    [InlineData(0.0f, 0)]
    [InlineData(10f, 8)]     // a stall is cut to 1/3 s and at most 8 steps run
    public void Physics_steps_follow_the_accumulated_frame_time(float frame, int steps)
    {
        ProbeFactory.Add(new Entity("e"), "p");
        _host.FrameTime = frame;
        _host.Step();
        Assert.Equal(steps, Probe.Journal.Count(j => j == "p.Physics"));
    }

    [Fact]
    public void Time_delta_is_capped_at_a_third_of_a_second_and_scaled()
    {
        _host.FrameTime = 5f;
        _host.Step();
        Assert.Equal(1f / 3f, Time.Delta, 5);
        Time.Scale = 0f;
        _host.Step();
        // Scale 0 stops only the scaled delta; the unscaled one still reports the capped frame.
        Assert.Equal(0f, Time.Delta);
        Assert.Equal(1f / 3f, Time.UnscaledDelta, 5);
    }
}

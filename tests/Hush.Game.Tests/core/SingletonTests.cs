/*
 * Checks which copy Singleton<T>.Instance returns as copies are created, destroyed and switched on
 * or off. A copy registers in its creation step and replaces the one registered before; with no
 * live registered copy, Instance searches the scene for an active one. Panel counts its creation
 * steps, and CreationHook runs code in the middle of a creation pass, when later copies exist but
 * are not yet registered.
 */
namespace Hush.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class SingletonTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Panel : Singleton<Panel>
    {
        public int Creations;
        public override void OnCreate()
        {
            // Registration happens in the base step, so leaving this call out would leave the
            // scene search as the only way to find a panel.
            base.OnCreate();
            Creations++;
        }
    }

    // Runs a callback from its own creation step, like a loader that reaches other singletons at once.
    sealed class CreationHook : Component
    {
        /// <summary>
        /// Has to be set before the creation step runs, which works only inside a construction
        /// scope, where that step is held back.
        /// </summary>
        public Action? Run;
        public override void OnCreate() => Run?.Invoke();
    }

    static Panel AddPanel(string name, Entity? parent = null) => new Entity(name, parent).AddComponent<Panel>();

    [Fact]
    public void Before_any_creation_step_the_first_active_copy_is_found_and_a_later_creation_step_replaces_it()
    {
        Panel? seenFromLoader = null;
        // Tells "the hook found nothing or did not run" (-1) from "found a panel not yet created"
        // (0).
        int creationsWhenSeen = -1;
        Panel first, second;
        using (_host.World.BeginConstruction())
        {
            // Made first, so its creation step comes before those of both panels.
            new Entity("loader").AddComponent<CreationHook>().Run = () =>
            {
                seenFromLoader = Panel.Instance;
                creationsWhenSeen = seenFromLoader?.Creations ?? -1;
            };
            var ui = new Entity("ui");
            // Placed under a parent, so the search has to look below the root entities.
            first = AddPanel("first", ui);
            second = AddPanel("second");
        }
        Assert.Same(first, seenFromLoader);
        Assert.Equal(0, creationsWhenSeen);
        // Creation steps follow the order of construction, so the second panel registers last and
        // wins.
        Assert.Same(second, Panel.Instance);
        Assert.True(first.IsActiveAndEnabled);  // the earlier copy is neither destroyed nor disabled
    }

    [Fact]
    public void With_two_live_copies_the_one_created_last_is_returned()
    {
        var a = AddPanel("a");
        Assert.Same(a, Panel.Instance);
        var b = AddPanel("b");
        Assert.Same(b, Panel.Instance);
        _host.Step();
        Assert.Same(b, Panel.Instance);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void After_the_registered_copy_is_destroyed_the_next_active_one_is_found_else_nothing()
    {
        var a = AddPanel("a");
        // An inactive copy made between the two active ones; the search must pass over it.
        var sleeping = new Entity("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Panel>();
        var b = AddPanel("b");

        b.Entity.Destroy();
        // Destroy takes effect at the end of the frame, and until then the copy still counts as
        // live.
        Assert.Same(b, Panel.Instance);  // alive until the end of the frame
        _host.Step();
        Assert.Same(a, Panel.Instance);

        a.Entity.Destroy();
        _host.Step();
        Assert.Null(Panel.Instance);  // the inactive copy is not found
        Assert.Equal(0, sleeping.GetComponent<Panel>()!.Creations);
    }

    [Fact]
    public void An_inactive_copy_is_created_and_registered_only_when_activated()
    {
        var e = new Entity("debug");
        e.SetActive(false);
        var panel = e.AddComponent<Panel>();
        _host.Step();
        Assert.Null(Panel.Instance);
        Assert.Equal(0, panel.Creations);

        e.SetActive(true);
        // Activation runs the creation step at once, with no frame in between.
        Assert.Equal(1, panel.Creations);
        Assert.Same(panel, Panel.Instance);
    }

    [Fact]
    public void A_registered_copy_that_is_later_deactivated_is_still_returned()
    {
        var panel = AddPanel("debug");
        _host.Step();
        panel.Entity.SetActive(false);
        _host.Step();
        Assert.Same(panel, Panel.Instance);
        panel.Entity.SetActive(true);
        // Switching off and on again does not repeat the creation step.
        Assert.Equal(1, panel.Creations);
    }
}

/*
 * Covers destroying a single component while its entity lives on, both from outside and from a
 * routine running on that same component. Unlike destroying an entity, it takes effect
 * immediately, with no step needed. Ender counts its frames and notes its destruction so that the
 * tests can see when the callbacks stop.
 */
namespace Hush.Engine.Tests.Core;

public class ComponentDestroyTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    sealed class Ender : Behaviour
    {
        public int Frames;
        public bool Destroyed;
        public override void OnFrame() => Frames++;
        public override void OnDestroy() => Destroyed = true;

        public System.Collections.IEnumerator EndsByDestroyingItself()
        {
            yield return Wait.Frame;
            // Destroys the routine's owner while the routine is still being advanced, so the
            // scheduler must cope with that on return.
            Destroy();
        }
    }

    [Fact]
    public void A_component_destroyed_on_its_own_stops_at_once_and_its_entity_and_siblings_stay()
    {
        var e = new Entity("body");
        var doomed = e.AddComponent<Ender>();
        var sibling = e.AddComponent<Ender>();
        _host.Step();
        doomed.Destroy();
        Assert.True(doomed.Destroyed);
        Assert.False(doomed.IsAlive());
        // The destroyed component was added first and would be found first if it were still
        // attached.
        Assert.Same(sibling, e.GetComponent<Ender>());
        _host.Step(2);
        // Only the step before the destruction counts for the first component; its sibling gets
        // that one and two more.
        Assert.Equal(1, doomed.Frames);
        Assert.Equal(3, sibling.Frames);
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void A_routine_whose_last_step_destroys_its_owner_ends_cleanly()
    {
        var e = new Entity("body");
        var ender = e.AddComponent<Ender>();
        var routine = ender.StartRoutine(ender.EndsByDestroyingItself());
        _host.Step(3);
        Assert.True(routine.IsDone);
        Assert.True(ender.Destroyed);
    }
}

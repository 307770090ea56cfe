/*
 * Builds entity trees inside BeginConstruction and checks what happens when the block is disposed,
 * which is when the held-back OnCreate calls run. The tests interfere during that pass by
 * searching the scene, moving an entity or switching one off from within a creation step. Marker
 * records whether its own OnCreate has run, so most checks come down to reading that flag after
 * the block has closed.
 */
namespace Hush.Engine.Tests.Core;

/// <summary>
/// A built tree counts as loaded before its first creation step runs: a creation step that searches
/// the scene finds the entities that have not been woken yet, as in a freshly loaded scene.
/// </summary>
public class ConstructionWakeTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static and shared by probes, so each test starts with a fresh one.
    /// </summary>
    public ConstructionWakeTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    sealed class Marker : Component
    {
        public bool WasCreated;
        public override void OnCreate() => WasCreated = true;
    }

    [Fact]
    public void Creation_step_finds_active_entities_of_the_same_build_that_are_not_woken_yet()
    {
        Marker later, nested;
        Marker? foundLater = null;
        // Starts as true, and falls back to true if nothing is found, so the assertion fails
        // unless the search really saw an uncreated Marker.
        bool laterWasCreated = true;
        using (_host.World.BeginConstruction())
        {
            var loader = new Entity("loader");
            ProbeFactory.Add(loader, "loader").OnCreateAction = _ =>
            {
                foundLater = World.Current.Scene.FindFirst<Marker>();
                laterWasCreated = foundLater?.WasCreated ?? true;
            };
            var ui = new Entity("ui");
            later = ui.AddComponent<Marker>();
            nested = new Entity("panel", ui).AddComponent<Marker>();
        }
        Assert.Same(later, foundLater);
        Assert.False(laterWasCreated);
        Assert.True(later.WasCreated && nested.WasCreated);
    }

    /// <summary>
    /// Changes the tree while the creation pass is walking it, by taking its entity out of one
    /// child list and adding it to another.
    /// </summary>
    sealed class MovesUnder : Component
    {
        public Transform? Target;
        public override void OnCreate() => Transform.SetParent(Target, keepWorld: false);
    }

    [Fact]
    public void A_creation_step_that_moves_its_entity_elsewhere_does_not_skip_the_next_sibling()
    {
        Marker after, moved;
        Entity bone;
        using (_host.World.BeginConstruction())
        {
            var root = new Entity("root");
            bone = new Entity("bone", new Entity("model", root));
            // The hat sits between model and after. Once it leaves, after slides into its place,
            // and a walk by plain index would step over it.
            var hat = new Entity("hat", root);
            hat.AddComponent<MovesUnder>().Target = bone.Transform;
            // Added after MovesUnder, so this also checks that the components left on the moved
            // entity are still created.
            moved = hat.AddComponent<Marker>();
            after = new Entity("after", root).AddComponent<Marker>();
        }
        Assert.True(after.WasCreated, "the sibling after the moved entity was never woken");
        Assert.True(moved.WasCreated);
        Assert.Same(bone.Transform, moved.Transform.Parent);
    }

    [Fact]
    public void Entities_switched_off_in_the_build_or_by_an_earlier_creation_step_stay_hidden_and_uncreated()
    {
        Entity off, switchedOff;
        Marker? found = null;
        using (_host.World.BeginConstruction())
        {
            var first = new Entity("first");
            off = new Entity("off");
            off.AddComponent<Marker>();
            off.SetActive(false);
            switchedOff = new Entity("switched-off");
            switchedOff.AddComponent<Marker>();
            // Entities wake in creation order, so this runs on the first root before switched-off
            // has had its turn.
            ProbeFactory.Add(first, "first").OnCreateAction = _ =>
            {
                switchedOff.SetActive(false);
                found = World.Current.Scene.FindFirst<Marker>();
            };
        }
        Assert.Null(found);
        Assert.False(off.GetComponent<Marker>()!.WasCreated);
        Assert.False(switchedOff.GetComponent<Marker>()!.WasCreated);
        Assert.False(switchedOff.ActiveInHierarchy);
        // Creation was postponed, not cancelled: switching the entity on runs OnCreate at once,
        // without a step.
        switchedOff.SetActive(true);
        Assert.True(switchedOff.GetComponent<Marker>()!.WasCreated);
    }
}

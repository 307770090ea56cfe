/*
 * Checks the behaviour objects that a controller attaches to states: when they are called, which
 * ones a select state picks, and that every animator owns its copies. RecordingBehaviour writes
 * each enter, hit and exit into a static journal, and the tests compare that journal after
 * stepping a character from Movement into Attack. Attack carries one behaviour of its own and one
 * for each weapon case, chosen by WeaponId on entry. As the journal is shared, a test that reads
 * it clears it first.
 */
namespace Hush.Engine.Tests.Animation;

/// <summary>Records its calls into a shared journal; its fields are authored in the controller.</summary>
public sealed class RecordingBehaviour : StateBehaviour
{
    /// <summary>
    /// Lines start with the animator's name, so that the calls of several characters can be told
    /// apart in one list.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Private fields are filled from the controller JSON under their exact names, underscore
    /// included, because they carry the Authored attribute; the public Marks list is filled without
    /// it.
    /// </summary>
    [Authored] string _label = "";
    [Authored] float _hitTime = 0f;
    public List<Mark> Marks = new();
    public int Updates;
    public bool Hit;

    public sealed class Mark { public float ShowTime; }

    public string Label => _label;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add($"{animator.Name}:{_label}:enter:{stateInfo.Name}:{layerIndex}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Updates++;
        // Hit latches, so an instance journals one hit however many updates follow. It is not
        // cleared on entry, so the same instance would stay silent on a second visit. With
        // _hitTime left at 0 the first update already counts as the hit.
        if (!Hit && stateInfo.NormalizedTime >= _hitTime) { Hit = true; Journal.Add($"{animator.Name}:{_label}:hit"); }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add($"{animator.Name}:{_label}:exit:{stateInfo.Name}");
}

public class StateBehaviourTests
{
    // "Attack" picks its clip and behaviour by WeaponId; both cases carry a recording behaviour.
    const string Machine = """
    {
      "parameters": [ { "name": "Attack", "type": "trigger" }, { "name": "WeaponId", "type": "int" } ],
      "layers": [ { "states": [
          { "name": "Movement", "clip": "Idle", "behaviours": [ { "type": "RecordingBehaviour", "_label": "move", "_hitTime": 99 } ] },
          { "name": "Attack", "behaviours": [ { "type": "RecordingBehaviour", "_label": "any-swing", "Marks": [ { "ShowTime": 0.25 } ] } ],
            "select": { "parameters": [ "WeaponId" ], "cases": [
              { "values": [ 0 ], "clip": "Bat", "behaviours": [ { "type": "RecordingBehaviour", "_label": "bat", "_hitTime": 0.5 } ] },
              { "values": [ 1 ], "clip": "Axe", "behaviours": [ { "type": "RecordingBehaviour", "_label": "axe", "_hitTime": 0.25 } ] } ] } } ],
        "transitions": [
          { "from": "Movement", "to": "Attack", "when": [ { "parameter": "Attack" } ], "duration": 0.1 },
          { "from": "Attack", "to": "Movement", "exitTime": 1, "duration": 0.1 } ] } ]
    }
    """;

    static AnimFixture Fixture() => new AnimFixture()
        .Pose("Idle", "Spine", 0)
        .Pose("Bat", "RightUpperArm", -90, length: 0.5f, loop: false)
        .Pose("Axe", "RightUpperArm", -150, length: 1f, loop: false);

    [Fact]
    public void Behaviours_are_called_enter_update_exit_in_order_with_the_state_and_layer()
    {
        RecordingBehaviour.Journal.Clear();
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine), "P");
        // Enters Movement by itself, so that its enter line comes before the trigger is handled.
        f.Step();
        a.SetInteger("WeaponId", 0);
        a.SetTrigger("Attack");
        // One frame enters Attack, ten play the 0.5 s bat clip to its exit time of 1, and the rest
        // fall in the fade back.
        f.Step(12);                           // bat swing of 0.5 s and back
        // The old state exits before the new one enters, at the start of the fade and not at its
        // end. The state's own behaviour is called before that of the chosen case. "move" has no
        // hit line, as its hit time of 99 is not reached.
        Assert.Equal(
            ["P:move:enter:Movement:0", "P:move:exit:Movement", "P:any-swing:enter:Attack:0", "P:bat:enter:Attack:0",
             "P:any-swing:hit", "P:bat:hit", "P:any-swing:exit:Attack", "P:bat:exit:Attack", "P:move:enter:Movement:0"],
            RecordingBehaviour.Journal);
    }

    [Fact]
    public void The_clip_and_its_behaviours_are_chosen_by_the_integer_parameters_on_entry()
    {
        RecordingBehaviour.Journal.Clear();
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine), "P");
        a.SetInteger("WeaponId", 1);
        a.SetTrigger("Attack");
        f.Step();
        a.SetInteger("WeaponId", 0);          // a change after entry does not switch the clip
        f.Step(2);
        var info = a.GetCurrentState(0);
        Assert.Equal("Attack", info.Name);
        // The axe clip lasts 1 s and the bat clip 0.5 s, so the length tells which case was
        // chosen.
        Assert.Equal(1f, info.Length);
        Assert.Contains("P:axe:enter:Attack:0", RecordingBehaviour.Journal);
        Assert.DoesNotContain("P:bat:enter:Attack:0", RecordingBehaviour.Journal);
        f.Step(4);                            // cross-fade over: the axe pose
        Assert.Equal(-150f, AnimFixture.Pitch(a, HumanBone.RightUpperArm), 0.5f);
        a.Play("Movement", 0, 0);
        a.SetInteger("WeaponId", 9);          // no case matches: the first case plays
        a.Play("Attack", 0, 0);
        // No step has run since Play, so the case is chosen within the call itself; 0.5 is the
        // length of the bat clip, the first case.
        Assert.Equal(0.5f, a.GetCurrentState(0).Length);
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances_with_the_authored_fields()
    {
        RecordingBehaviour.Journal.Clear();
        using var f = Fixture();
        var controller = f.Controller(Machine);
        var first = f.Character(controller, "First");
        var second = f.Character(controller, "Second");
        first.SetTrigger("Attack");
        // One frame enters Attack and five more reach 0.25 s, the bat's hit time of 0.5 in a 0.5 s
        // clip.
        f.Step(7);
        Assert.Contains("First:bat:hit", RecordingBehaviour.Journal);
        Assert.DoesNotContain(RecordingBehaviour.Journal, l => l.StartsWith("Second:bat"));
        var firstSwing = Behaviours(first).Find(b => b.Label == "any-swing")!;
        // The second character never entered Attack, yet its behaviour already exists with its
        // authored fields set; only Updates is still 0.
        var secondSwing = Behaviours(second).Find(b => b.Label == "any-swing")!;
        Assert.NotSame(firstSwing, secondSwing);
        // The list must be built per instance too; a shared one would let one character's changes
        // reach the other.
        Assert.NotSame(firstSwing.Marks, secondSwing.Marks);
        Assert.Equal(0.25f, Assert.Single(secondSwing.Marks).ShowTime);
        Assert.True(firstSwing.Updates > 0);
        Assert.Equal(0, secondSwing.Updates);
    }

    static List<RecordingBehaviour> Behaviours(Animator a) => a.GetBehaviours(new List<RecordingBehaviour>());

    [Fact]
    public void A_behaviour_class_that_does_not_exist_is_reported_once_and_the_state_runs_without_it()
    {
        using var f = Fixture();
        var controller = f.Controller("""
        { "layers": [ { "states": [ { "name": "Idle", "clip": "Idle", "behaviours": [ { "type": "NoSuchBehaviour", "_x": 1 } ] } ] } ] }
        """);
        // An unknown class does not stop the load: the controller keeps it in Unresolved, and its
        // field "_x" raises no error.
        Assert.Equal("NoSuchBehaviour", Assert.Single(controller.Unresolved).TypeName);
        var a = f.Character(controller);
        f.Step(3);
        Assert.Single(f.Host.LogLines, l => l == "Test.controller.json: layers[0].states[0].behaviours[0]: no state behaviour class is named 'NoSuchBehaviour'; the state runs without it");
        // CheckBehaviours is the strict route, which turns the same unresolved entry into an
        // exception.
        Assert.Throws<AssetException>(controller.CheckBehaviours);
    }
}

/*
 * Checks the state machine that picks the current state on each animation update: triggers, exit
 * times, conditions, cross-fades, Play and speed. Most tests share one controller with a looping
 * Idle, a short Swing and a Dead state reachable from any state; others write a smaller one
 * inline. They set parameters, step the world in frames of 0.05 s, then read the state, its
 * normalised time or the spine's pitch. The frame counts are exact: a state entered by a
 * transition starts at 0 in that frame and advances from the next one.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    // Idle (loops, 1 s) → Swing on the trigger; Swing (0.5 s, once) → Idle at exit time 0.8.
    const string Machine = """
    {
      "parameters": [ { "name": "Attack", "type": "trigger" }, { "name": "Die", "type": "trigger" }, { "name": "Unused", "type": "trigger" } ],
      "layers": [ { "states": [
          { "name": "Idle", "clip": "Idle" },
          { "name": "Swing", "clip": "Swing" },
          { "name": "Dead", "clip": "Dead" } ],
        "transitions": [
          { "from": "Any", "to": "Dead", "when": [ { "parameter": "Die" } ], "duration": 0 },
          { "from": "Idle", "to": "Swing", "when": [ { "parameter": "Attack" } ], "duration": 0 },
          { "from": "Swing", "to": "Idle", "exitTime": 0.8, "duration": 0 } ] } ]
    }
    """;

    /// <summary>
    /// Swing does not loop and lasts 0.5 s, so its exit time of 0.8 falls at 0.4 s, or eight frames
    /// after entry. Dead is the one clip with motion, which lets the pitch show the time at which
    /// it was sampled.
    /// </summary>
    static AnimFixture Fixture() => new AnimFixture()
        .Pose("Idle", "Spine", 0)
        .Pose("Swing", "Spine", 30, length: 0.5f, loop: false)
        .Clip("Dead", """{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0, 0, 0, 0], [1, 90, 0, 0]] } ] }""");

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed_by_it()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        a.SetTrigger("Attack");
        // SetTrigger only records the request; the state changes in the next update.
        Assert.True(a.IsInState(0, "Idle"));  // nothing happens before the animation update
        f.Step();
        Assert.True(a.IsInState(0, "Swing"));
        Assert.False(a.IsTriggerSet("Attack"));
        // The swing leaves after eight of these frames. Had the trigger stayed set, Idle would
        // have started another swing in the frame after.
        f.Step(20);                           // 1 s: the swing ended and was not started again
        Assert.True(a.IsInState(0, "Idle"));
        a.SetTrigger("Unused");               // a trigger no transition tests stays set
        f.Step(5);
        Assert.True(a.IsTriggerSet("Unused"));
    }

    [Fact]
    public void A_trigger_set_while_its_transition_cannot_run_waits_for_it()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        a.SetTrigger("Attack");
        f.Step();
        a.SetTrigger("Attack");               // set again during the swing: Swing has no transition on it
        f.Step(7);                            // 0.35 s of a 0.5 s swing, exit at 0.4 s
        Assert.True(a.IsInState(0, "Swing"));
        // One transition at most is taken in this frame: the return to Idle does not also use up
        // the waiting trigger.
        f.Step();                             // 0.4 s: back to Idle, and the waiting trigger fires next frame
        Assert.True(a.IsInState(0, "Idle"));
        f.Step();
        Assert.True(a.IsInState(0, "Swing"));
        Assert.Equal(0f, a.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_normalised_time()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        // Play comes before the update, so the next frame already advances the state: seven frames
        // give 0.35 s. A state entered by a transition would need one frame more.
        a.Play("Swing", 0, 0f);
        f.Step(7);                            // 0.35 s = 0.7
        Assert.True(a.IsInState(0, "Swing"));
        Assert.Equal(0.7f, a.GetCurrentState(0).NormalizedTime, 3);
        f.Step();                             // 0.4 s = 0.8
        Assert.True(a.IsInState(0, "Idle"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_keeps_counting_past_one_and_holds_its_last_pose()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        a.SetTrigger("Die");
        f.Step(30);                           // 1.5 s, entered in the first frame
        var info = a.GetCurrentState(0);
        Assert.Equal("Dead", info.Name);
        Assert.False(info.Loop);
        // Thirty frames less the one that entered the state are 29 * 0.05 = 1.45 s, in a clip of 1
        // s.
        Assert.Equal(1.45f, info.NormalizedTime, 3);
        Assert.Equal(90f, AnimFixture.Pitch(a, HumanBone.Spine), 0.1f);
    }

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 90f)]
    public void Play_starts_a_state_at_a_normalised_time(float time, float expectedPitch)
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        a.Play("Dead", 0, time);
        Assert.True(a.IsInState(0, "Dead"));
        // The time is reported as given, also 3 for a clip that does not loop; only sampling
        // limits it to the last key, hence the 90 degrees.
        Assert.Equal(time, a.GetCurrentState(0).NormalizedTime);
        a.Speed = 0;                          // sample exactly where Play put it
        f.Step();
        Assert.Equal(expectedPitch, AnimFixture.Pitch(a, HumanBone.Spine), 0.5f);
    }

    [Fact]
    public void Play_without_a_time_keeps_a_state_that_is_already_playing_and_layer_minus_one_finds_the_state()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        // With neither layer nor time given, the state is looked for by name and starts from its
        // beginning if it is not yet playing.
        a.Play("Dead");
        f.Step(4);
        float t = a.GetCurrentState(0).NormalizedTime;
        a.Play("Dead");
        // Exact equality is meant: the second Play must not restart the state or move its time.
        Assert.Equal(t, a.GetCurrentState(0).NormalizedTime);
        // An unknown name is logged and leaves the current state as it was.
        a.Play("Nowhere");
        Assert.True(a.IsInState(0, "Dead"));
        Assert.Contains(f.Host.LogLines, l => l.Contains("no state \"Nowhere\""));
    }

    [Fact]
    public void A_cross_fade_makes_the_target_current_at_once_and_blends_the_pose_over_its_duration()
    {
        using var f = new AnimFixture().Pose("A", "Spine", 0).Pose("B", "Spine", 60);
        var a = f.Character(f.Controller("""
        { "parameters": [ { "name": "Go", "type": "trigger" } ],
          "layers": [ { "states": [ { "name": "A", "clip": "A" }, { "name": "B", "clip": "B" } ],
            "transitions": [ { "from": "A", "to": "B", "when": [ { "parameter": "Go" } ], "duration": 0.2 } ] } ] }
        """));
        // Settles the character in A first, so that the trigger is taken in a frame of its own.
        f.Step();
        a.SetTrigger("Go");
        f.Step();                             // transition starts: B is current, pose still A
        Assert.True(a.IsInState(0, "B"));
        Assert.True(a.IsInTransition(0));
        Assert.Equal(0f, AnimFixture.Pitch(a, HumanBone.Spine), 0.5f);
        f.Step(2);                            // halfway through the 0.2 s
        // Two frames are 0.1 s of the 0.2 s fade, so the weight is 0.5 and the pitch lies midway
        // between 0 and 60.
        Assert.Equal(30f, AnimFixture.Pitch(a, HumanBone.Spine), 1f);
        f.Step(2);
        // The fade ends in the frame that reaches its full duration, four frames after it began.
        Assert.False(a.IsInTransition(0));
        Assert.Equal(60f, AnimFixture.Pitch(a, HumanBone.Spine), 0.5f);
    }

    [Fact]
    public void An_exit_time_below_one_in_a_looping_state_is_met_once_per_loop()
    {
        using var f = new AnimFixture().Pose("Loop", "Spine", 0).Pose("Next", "Spine", 10);
        var a = f.Character(f.Controller("""
        { "parameters": [ { "name": "Ready", "type": "bool" } ],
          "layers": [ { "states": [ { "name": "Loop", "clip": "Loop" }, { "name": "Next", "clip": "Next" } ],
            "transitions": [ { "from": "Loop", "to": "Next", "exitTime": 0.5, "when": [ { "parameter": "Ready" } ], "duration": 0 } ] } ] }
        """));
        f.Step(12);                           // 0.6: exit time passed while not ready
        // Time stands at 0.6, past the exit time. The transition needs the exit time to be crossed
        // while Ready is true, so it must wait for 1.5 and not fire at once.
        a.SetBool("Ready", true);
        f.Step(8);                            // 1.0: not crossed again yet
        Assert.True(a.IsInState(0, "Loop"));
        // Thirty frames in all bring the time to 1.5, which is the exit time 0.5 met again in the
        // second loop.
        f.Step(10);                           // 1.5 crossed in the second loop
        Assert.True(a.IsInState(0, "Next"));
    }

    [Fact]
    public void Conditions_on_numbers_and_bools_choose_between_transitions()
    {
        using var f = new AnimFixture().Pose("Start", "Spine", 0).Pose("Low", "Spine", 10).Pose("High", "Spine", 20).Pose("Two", "Spine", 30);
        // The conditions in one "when" must all hold, and a bool named alone must be true. Where
        // several transitions qualify, the first in the list wins: Id 2 with Speed 1 fits both
        // "Two" and "High" and gives "Two". "greater" is strict, so a Speed of exactly 0.5 stays
        // in Start.
        var controller = f.Controller("""
        { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "Id", "type": "int" }, { "name": "On", "type": "bool", "default": true } ],
          "layers": [ { "states": [ { "name": "Start", "clip": "Start" }, { "name": "Low", "clip": "Low" }, { "name": "High", "clip": "High" }, { "name": "Two", "clip": "Two" } ],
            "transitions": [
              { "from": "Start", "to": "Two", "when": [ { "parameter": "Id", "equals": 2 }, { "parameter": "On" } ] },
              { "from": "Start", "to": "High", "when": [ { "parameter": "Speed", "greater": 0.5 } ] },
              { "from": "Start", "to": "Low", "when": [ { "parameter": "Speed", "less": -0.5 }, { "parameter": "On", "is": false } ] } ] } ] }
        """);
        (Action<Animator> set, string expected)[] cases =
        [
            (a => a.SetFloat("Speed", 0.9f), "High"),
            (a => a.SetFloat("Speed", 0.5f), "Start"),
            (a => { a.SetFloat("Speed", -1f); a.SetBool("On", false); }, "Low"),
            (a => a.SetFloat("Speed", -1f), "Start"),
            (a => { a.SetInteger("Id", 2); a.SetFloat("Speed", 1f); }, "Two"),
            (a => { a.SetInteger("Id", 2); a.SetBool("On", false); }, "Start"),
        ];
        foreach (var (set, expected) in cases)
        {
            // A new character for each case starts again in Start with default parameters,
            // although all of them share one controller: parameter values belong to the animator.
            var a = f.Character(controller);
            set(a);
            f.Step();
            Assert.Equal(expected, a.GetCurrentState(0).Name);
        }
    }

    [Fact]
    public void Speed_scales_time_and_zero_speed_stops_it()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Machine));
        a.Speed = 1.3f;
        f.Step(10);
        // Ten frames are 0.5 s, times 1.3 gives 0.65 s in the 1 s Idle clip.
        Assert.Equal(0.65f, a.GetCurrentState(0).NormalizedTime, 3);
        a.Speed = 0;
        f.Step(10);
        Assert.Equal(0.65f, a.GetCurrentState(0).NormalizedTime, 3);
    }
}

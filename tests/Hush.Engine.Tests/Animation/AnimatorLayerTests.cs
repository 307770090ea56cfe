/*
 * Checks how a second, masked layer is laid over the base layer. The tests share a controller
 * whose upper layer starts in a state without a clip and moves to "Attack" on a trigger. They vary
 * the layer weight and then read an arm bone, which the mask lets through, and a leg bone, which
 * it does not. The last test covers bones and parameters that the controller does not know.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimatorLayerTests
{
    // Base layer: legs and arms at 10 degrees. Upper layer (masked to the spine and up): everything at 70.
    const string Layered = """
    {
      "parameters": [ { "name": "Attack", "type": "trigger" } ],
      "layers": [
        { "name": "Base", "states": [ { "name": "Movement", "clip": "Base" } ] },
        { "name": "Upper", "mask": { "bones": [ "Spine" ] }, "states": [ { "name": "Movement" }, { "name": "Attack", "clip": "Upper" } ],
          "transitions": [ { "from": "Movement", "to": "Attack", "when": [ { "parameter": "Attack" } ], "duration": 0 } ] } ]
    }
    """;

    /// <summary>
    /// Both clips key the same two bones with constant poses, so a pitch of 10 or 70 tells at once
    /// which layer wrote the bone, whatever the time.
    /// </summary>
    static AnimFixture Fixture() => new AnimFixture()
        .Clip("Base", """{ "length": 1, "loop": true, "curves": [ { "bone": "LeftUpperLeg", "rot": [[0, 10, 0, 0]] }, { "bone": "RightUpperArm", "rot": [[0, 10, 0, 0]] } ] }""")
        .Clip("Upper", """{ "length": 1, "loop": true, "curves": [ { "bone": "LeftUpperLeg", "rot": [[0, 70, 0, 0]] }, { "bone": "RightUpperArm", "rot": [[0, 70, 0, 0]] } ] }""");

    [Theory]
    [InlineData(1f, 70f)]
    [InlineData(0.5f, 40f)]
    [InlineData(0f, 10f)]
    public void The_upper_layer_overrides_the_arms_by_its_weight_and_its_mask_keeps_it_off_the_legs(float weight, float arm)
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Layered));
        a.SetLayerWeight(1, weight);
        a.SetTrigger("Attack");
        f.Step();
        Assert.True(a.IsInState(1, "Attack"));
        // The arm moves from the base value towards the upper one by the weight: 10 + (70 - 10) *
        // 0.5 = 40.
        Assert.Equal(arm, AnimFixture.Pitch(a, HumanBone.RightUpperArm), 0.5f);
        // The upper clip does key this leg at 70, so only the mask keeps it at 10, even at full
        // weight.
        Assert.Equal(10f, AnimFixture.Pitch(a, HumanBone.LeftUpperLeg), 0.01f);
    }

    [Fact]
    public void An_empty_state_lets_the_lower_layer_show_through_and_a_weightless_layer_still_runs_its_states()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Layered));
        f.Step();
        Assert.Equal(10f, AnimFixture.Pitch(a, HumanBone.RightUpperArm), 0.01f);   // "Movement" on the upper layer is empty
        a.SetLayerWeight(1, 0);
        a.SetTrigger("Attack");
        f.Step(3);
        Assert.True(a.IsInState(1, "Attack"));
        // The first of the three frames takes the trigger and enters the state at time 0; the
        // other two add 0.05 s each to a 1 s clip.
        Assert.Equal(0.1f, a.GetCurrentState(1).NormalizedTime, 3);
    }

    [Fact]
    public void Layer_weights_are_clamped_and_the_base_layer_always_plays_in_full()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Layered));
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, -1f);
        Assert.Equal(0f, a.GetLayerWeight(1));
        // The base layer ignores its weight: with 0 applied, the leg would not reach the clip's 10
        // degrees.
        a.SetLayerWeight(0, 0f);
        f.Step();
        Assert.Equal(10f, AnimFixture.Pitch(a, HumanBone.LeftUpperLeg), 0.01f);
        // The controller has the layers 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentState(2));
    }

    [Fact]
    public void Bones_no_clip_keys_keep_their_rest_pose_and_unknown_parameters_are_reported_once()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Layered));
        var head = a.GetBone(HumanBone.Head)!;
        head.LocalRotation = MathX.FromEuler(0, 45, 0); // not driven by any clip of this controller
        f.Step();
        Assert.Equal(45f, head.LocalEulerAngles.Y, 0.01f);
        // The call repeats as game code would each frame; the warning must appear once and not
        // flood the log.
        for (int i = 0; i < 3; i++) a.SetFloat("MoveState", 1);
        Assert.Single(f.Host.LogLines, l => l.Contains("has no parameter \"MoveState\""));
    }
}

/*
 * Checks a state that blends three clips along one float parameter: which pose comes out and how
 * long the state lasts. Both theories build a character from the same controller, set the
 * parameters before the first update, step the world and read the pose or the state info.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimatorBlendTests
{
    /// <summary>
    /// The thresholds 0, 0.5 and 1 meet poses of 0, 40 and 80 degrees, so inside the range the
    /// expected pitch is 80 times MoveState: 0.25 lies halfway from Idle to Run and gives 20.
    /// </summary>
    const string Locomotion = """
    {
      "parameters": [ { "name": "MoveState", "type": "float" }, { "name": "MoveSpeed", "type": "float", "default": 1 } ],
      "layers": [ { "states": [ { "name": "Movement", "speedParameter": "MoveSpeed",
        "blend": { "parameter": "MoveState", "motions": [
          { "threshold": 0, "clip": "Idle" }, { "threshold": 0.5, "clip": "Run" }, { "threshold": 1, "clip": "Walk" } ] } } ] } ]
    }
    """;

    static AnimFixture Fixture() => new AnimFixture()
        .Pose("Idle", "Spine", 0, length: 2f)
        .Pose("Run", "Spine", 40, length: 0.5f)
        .Pose("Walk", "Spine", 80, length: 1f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.5f, 40f)]
    [InlineData(0.75f, 60f)]
    [InlineData(1f, 80f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 80f)]
    public void Blend_weights_follow_the_thresholds_and_clamp_outside(float moveState, float expected)
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Locomotion));
        a.SetFloat("MoveState", moveState);
        f.Step();
        Assert.Equal(expected, AnimFixture.Pitch(a, HumanBone.Spine), 0.5f);
    }

    [Theory]
    [InlineData(0f, 1f, 2f)]      // idle alone: its own 2 s
    [InlineData(0.25f, 1f, 1.25f)] // halfway idle to run: the mean of 2 s and 0.5 s
    [InlineData(0.5f, 2f, 0.5f)]  // run at double speed
    public void A_blend_state_lasts_the_weighted_mean_of_its_clips_scaled_by_the_speed_parameter(float moveState, float speed, float length)
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Locomotion));
        a.SetFloat("MoveState", moveState);
        a.SetFloat("MoveSpeed", speed);
        f.Step(10); // 0.5 s
        var info = a.GetCurrentState(0);
        Assert.Equal(length, info.Length, 3);
        // Length is the weighted mean before speed is applied; speed only makes time run faster.
        // The last row plays 0.5 s at speed 2 over a length of 0.5 s and so reaches 2, since
        // looping time counts on past 1.
        Assert.Equal(0.5f * speed / length, info.NormalizedTime, 3);
    }
}

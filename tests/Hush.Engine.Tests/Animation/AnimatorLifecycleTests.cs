/*
 * Checks when an Animator is updated, and what it answers outside its normal run. One part
 * disables or culls characters that play a looping walk and compares leg rotation and state time
 * before and after. The rest covers calls made before the first update or without a controller,
 * and the lookup of humanoid bones below the animator. A fixture step is one frame of 0.05 s, from
 * which the expected times follow.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimatorLifecycleTests
{
    const string Walk = """{ "layers": [ { "states": [ { "name": "Walk", "clip": "Walk" } ] } ] }""";

    static AnimFixture Fixture() => new AnimFixture()
        .Clip("Walk", """{ "length": 1, "loop": true, "curves": [ { "bone": "LeftUpperLeg", "rot": [[0, -30, 0, 0], [0.5, 30, 0, 0]] } ] }""");

    [Fact]
    public void A_disabled_animator_is_not_updated_and_keeps_its_pose_and_time_until_enabled_again()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Walk));
        var system = f.World.GetSystem<AnimationSystem>();
        f.Step(3);
        Assert.Equal(1, system.ActiveCount);
        a.Enabled = false;
        var leg = a.GetBone(HumanBone.LeftUpperLeg)!;
        // Taken after three frames, so it is a pose in mid-walk; a return to the rest pose on
        // disabling would show as a difference.
        var frozen = leg.LocalRotation;
        float time = a.GetCurrentState(0).NormalizedTime;
        f.Step(5);
        Assert.Equal(0, system.ActiveCount);
        Assert.Equal(frozen, leg.LocalRotation);
        Assert.Equal(time, a.GetCurrentState(0).NormalizedTime);
        a.Enabled = true;
        f.Step();
        // One frame is added, not six: the time spent disabled is not caught up.
        Assert.Equal(time + 0.05f, a.GetCurrentState(0).NormalizedTime, 4);
        a.Entity.SetActive(false);
        // No step lies between, so deactivating the entity must take the animator off the active
        // count at once.
        Assert.Equal(0, system.ActiveCount);
    }

    [Fact]
    public void An_animator_the_visibility_test_rejects_runs_its_states_but_writes_no_pose()
    {
        using var f = Fixture();
        var a = f.Character(f.Controller(Walk));
        // A second character under the same test that rejects everything shows that AlwaysAnimate
        // bypasses the visibility result.
        var always = f.Character(f.Controller(Walk), "Always");
        always.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        f.World.GetSystem<AnimationSystem>().VisibilityTest = (_, _) => false;
        var leg = a.GetBone(HumanBone.LeftUpperLeg)!;
        var rest = leg.LocalRotation;
        f.Step(4);
        Assert.Equal(rest, leg.LocalRotation);
        // State time runs on while culled, four frames of 0.05 s in a 1 s clip, so a character
        // that comes back into view is at the right point of its walk.
        Assert.Equal(0.2f, a.GetCurrentState(0).NormalizedTime, 4);
        Assert.NotEqual(rest, always.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation);
    }

    [Fact]
    public void Parameters_and_weights_work_before_the_first_update_and_without_a_controller()
    {
        using var f = Fixture();
        var root = new Entity(f.World, "Bare");
        var bare = root.AddComponent<Animator>();
        // With no controller there are no parameters, layers or states; these calls must do
        // nothing, and the queries return an empty name and false, without throwing.
        bare.SetFloat("MoveState", 1);
        bare.SetLayerWeight(1, 1);
        Assert.Equal("", bare.GetCurrentState(0).Name);
        Assert.False(bare.IsInState(0, "Movement"));
        f.Step();
        var a = f.Character(f.Controller(Walk));
        a.Play("Walk", 0, 0.25f);             // before the animator's first update
        f.Step();
        // The time set by Play survives the first update, which adds its one frame: 0.25 + 0.05.
        Assert.Equal(0.3f, a.GetCurrentState(0).NormalizedTime, 4);
    }

    [Fact]
    public void GetBone_finds_the_roles_of_a_humanoid_below_the_animator()
    {
        using var f = Fixture();
        var player = new Entity(f.World, "Player");
        // The rig hangs on a child of the animator's entity, so GetBone has to search below it and
        // not just on it.
        var model = new Entity(f.World, "Model", player);
        HumanoidRig.Build(model);
        var a = player.AddComponent<Animator>();
        // This runs over the whole enum, so a newly added role fails here until the rig builds a
        // bone with exactly that name.
        foreach (var role in Enum.GetValues<HumanBone>())
            Assert.Equal(role.ToString(), a.GetBone(role)!.Name);
        Assert.Equal(0.95f, a.GetBone(HumanBone.Hips)!.Position.Y, 4);
        Assert.InRange(a.GetBone(HumanBone.Head)!.Position.Y, 1.4f, 1.7f);
        Assert.NotNull(model.Transform.Find(HumanoidRig.WeaponSocketPath));
    }
}

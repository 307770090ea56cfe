/*
 * Samples clips at fixed points instead of playing them in real time. Each test puts a clip into a
 * one-state controller on a fresh rig, sets the animator's speed to 0, and for each sample calls
 * Play with a normalized time and then steps the host so that the pose reaches the bones. One test
 * checks bone positions, the other how far a chosen bone turns.
 */
namespace Hush.Game.Tests.Animation;

/// <summary>Checks every humanoid clip against the rig: nothing sinks into the floor, and the moves are big enough to read from above.</summary>
public class ClipQualityTests
{
    /// <summary>
    /// Reads the folder, so a new clip is tested without a change here. Bunker clips are left out,
    /// as they do not move the humanoid rig. The folder prefix is cut off because
    /// AuthoredAnimation.Single puts it back.
    /// </summary>
    public static TheoryData<string> HumanoidClips()
    {
        var data = new TheoryData<string>();
        foreach (var path in AuthoredAnimation.Assets.List("Animations", AnimationClipLoader.Extension))
            if (!path.StartsWith("Animations/Bunker", StringComparison.Ordinal)) data.Add(path["Animations/".Length..]);
        return data;
    }

    [Theory]
    [MemberData(nameof(HumanoidClips))]
    public void No_bone_goes_below_the_ground_and_the_body_stays_near_its_place(string clip)
    {
        using var host = new HeadlessHost();
        var root = new Entity(host.World, "Character");
        HumanoidRig.Build(root);
        var a = root.AddComponent<Animator>();
        a.Controller = AuthoredAnimation.Single(clip);
        float length = a.GetCurrentState(0).Length;
        // With no speed the step applies the pose without moving past the requested time.
        a.Speed = 0;
        // The bound is inclusive, giving 41 samples with both the first and the last pose.
        for (int i = 0; i <= 40; i++)
        {
            a.Play("Clip", 0, i / 40f);
            host.Step();
            foreach (var role in Enum.GetValues<HumanBone>())
            {
                // The root stands at the origin, so the world position is also the distance from
                // the character's place.
                var p = a.GetBone(role)!.Position;
                Assert.True(p.Y > -0.03f, $"{clip} at {i / 40f * length:0.00} s: {role} at height {p.Y:0.00}");
                Assert.True(MathF.Abs(p.X) < 1.8f && MathF.Abs(p.Z) < 1.8f, $"{clip}: {role} strays to {p}");
            }
        }
    }

    [Theory]
    [InlineData("Player_Run", HumanBone.LeftUpperLeg, 60f)]
    [InlineData("Player_Run", HumanBone.RightUpperArm, 80f)]
    [InlineData("Enemy_Walk", HumanBone.LeftUpperLeg, 40f)]
    [InlineData("Enemy_Run", HumanBone.RightUpperArm, 70f)]
    [InlineData("Player_Swing_Bat", HumanBone.Spine, 70f)]
    [InlineData("Player_Swing_Axe", HumanBone.RightUpperArm, 100f)]
    [InlineData("Player_Swing_Machete", HumanBone.RightUpperArm, 90f)]
    [InlineData("Enemy_Strike", HumanBone.RightUpperArm, 80f)]
    [InlineData("Enemy_Scream", HumanBone.LeftUpperArm, 60f)]
    public void Limbs_and_torso_move_widely_enough_to_read_from_the_top_down_camera(string clip, HumanBone bone, float minimumDegrees)
    {
        using var host = new HeadlessHost();
        var root = new Entity(host.World, "Character");
        HumanoidRig.Build(root);
        var a = root.AddComponent<Animator>();
        a.Controller = AuthoredAnimation.Single(clip);
        a.Speed = 0;
        var poses = new List<Quaternion>();
        for (int i = 0; i <= 30; i++)
        {
            a.Play("Clip", 0, i / 30f);
            host.Step();
            // The local rotation leaves out turns inherited from parent bones, so a limb must move
            // by itself to pass.
            poses.Add(a.GetBone(bone)!.LocalRotation);
        }
        float widest = 0;
        // Compares every pair of poses. First against last would give nearly 0 for a loop, and
        // measuring from the first pose alone would miss a swing of 35 degrees to either side,
        // which is 70 in all.
        foreach (var p in poses) foreach (var q in poses) widest = MathF.Max(widest, MathX.Angle(p, q));
        Assert.True(widest >= minimumDegrees, $"{clip}: {bone} turns through {widest:0} degrees");
    }
}

namespace Hush.Engine.Tests.Animation;

/// <summary>Small controllers and clips written inline, and a character built with the code rig.</summary>
internal sealed class AnimFixture : IDisposable
{
    public readonly HeadlessHost Host;
    readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public AnimFixture(float frameTime = 0.05f) => Host = new HeadlessHost(frameTime: frameTime);

    public World World => Host.World;

    /// <summary>A clip that holds one bone at one rotation about x (degrees) for its whole length.</summary>
    public AnimFixture Pose(string name, string bone, float degrees, float length = 1f, bool loop = true) =>
        Clip(name, $$"""{ "length": {{length}}, "loop": {{(loop ? "true" : "false")}}, "curves": [ { "bone": "{{bone}}", "rot": [[0, {{degrees}}, 0, 0]] } ] }""");

    public AnimFixture Clip(string name, string json)
    {
        _clips[name] = AnimationClipLoader.Parse(name, name + ".clip.json", json);
        return this;
    }

    public AnimatorController Controller(string json) =>
        AnimatorControllerLoader.Parse("Test", "Test.controller.json", json, p => _clips.GetValueOrDefault(p));

    /// <summary>A humanoid character whose animator plays the controller.</summary>
    public Animator Character(AnimatorController controller, string name = "Character")
    {
        var root = new Entity(World, name);
        HumanoidRig.Build(root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The bone's local turn about x in degrees (the fixture clips only turn about x).</summary>
    public static float PitchOf(Transform bone)
    {
        var q = bone.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
    }

    public static float Pitch(Animator a, HumanBone bone) => PitchOf(a.GetBone(bone)!);

    public void Dispose() => Host.Dispose();
}

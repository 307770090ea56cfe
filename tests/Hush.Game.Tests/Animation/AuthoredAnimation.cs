using System.Text.Json;

namespace Hush.Game.Tests.Animation;

/// <summary>The authored clips and controllers as the game loads them, and a character to play them on.</summary>
internal static class AuthoredAnimation
{
    public static AssetDatabase Assets => AssetDatabase.ForRoot(AssetDatabase.DefaultRoot);

    public static AnimatorController Controller(string name) =>
        Assets.Load<AnimatorController>("Animations/" + name) ?? throw new InvalidOperationException("no controller " + name);

    public static Animator Character(World world, string controller, string name = "Character")
    {
        var root = new Entity(world, name);
        HumanoidRig.Build(root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller(controller);
        return animator;
    }

    /// <summary>The controller file itself, for the authored numbers of behaviours the engine does not know.</summary>
    public static JsonElement ControllerJson(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetDatabase.DefaultRoot, "Animations", name + ".controller.json"))).RootElement.Clone();

    public static JsonElement State(JsonElement controller, int layer, string state)
    {
        foreach (var s in controller.GetProperty("layers")[layer].GetProperty("states").EnumerateArray())
            if (s.GetProperty("name").GetString() == state) return s;
        throw new InvalidOperationException($"no state {state} on layer {layer}");
    }

    /// <summary>A one-state controller around a clip, to sample it on the rig.</summary>
    public static AnimatorController Single(string clip) =>
        AnimatorControllerLoader.Parse(clip, clip + ".controller.json",
            $$"""{ "layers": [ { "states": [ { "name": "Clip", "clip": "Animations/{{clip}}" } ] } ] }""",
            p => Assets.Load<AnimationClip>(p));
}

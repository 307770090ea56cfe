namespace Hush.Engine;

/// <summary>The one scene is a template too; hosts load it as a scene root when they start.</summary>
public static class SceneLoader
{
    public const string MainScene = "Scenes/Main";

    /// <summary>Instantiates the scene template as a root of the world; a missing scene file is an AssetException.</summary>
    public static Entity Load(World world, string path = MainScene)
    {
        World.Current = world;
        var template = world.Assets.Load<Template>(path)
                       ?? throw new AssetException($"{path}.json: the scene file is missing from {world.Assets.Root}");
        return TemplateInstantiator.Instantiate(template, world, null);
    }
}

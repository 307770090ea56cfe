namespace Hush.Engine;

/// <summary>Loads assets by path from the current world's Assets folder; see AssetDatabase.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Assets.Load<T>(path);
    public static int Count(string folder) => World.Current.Assets.Count(folder);
}

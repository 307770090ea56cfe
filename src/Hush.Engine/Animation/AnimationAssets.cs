using System.Runtime.CompilerServices;

namespace Hush.Engine;

/// <summary>Registers the clip and controller loaders with the asset database when the engine loads.</summary>
public static class AnimationAssets
{
#pragma warning disable CA2255 // the engine owns these asset types; loaders must exist before any Resources.Load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    /// <summary>Idempotent: a second call changes nothing.</summary>
    public static void Register()
    {
        AssetDatabase.RegisterLoader(AnimationClipLoader.Load, AnimationClipLoader.Extension);
        AssetDatabase.RegisterLoader(AnimatorControllerLoader.Load, AnimatorControllerLoader.Extension);
    }
}

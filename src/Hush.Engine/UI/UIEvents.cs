namespace Hush.Engine;

/// <summary>Pointer queries against the current world's UI.</summary>
public static class UIEvents
{
    /// <summary>The raycast-target graphics under a screen point (pixels, origin bottom left), topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UIGraphic> results) =>
        World.Current.GetSystem<UISystem>().RaycastAll(screenPoint, results);
}

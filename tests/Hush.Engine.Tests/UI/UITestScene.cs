/*
 * Gives the UI tests short ways to build a canvas and elements under it. The element helpers build
 * on one another: Button adds to an Image, Image to a Box, and Box is an Element with anchors and
 * pivot in the centre, so the components of one element share a single entity.
 */
namespace Hush.Engine.Tests.UI;

/// <summary>Builds small UI trees in code on a headless host.</summary>
public static class UITestScene
{
    /// <summary>
    /// The reference is nullable because a C# default argument cannot be a constructed vector; null
    /// stands for 1280 x 720.
    /// </summary>
    public static Canvas Canvas(int sortOrder = 0, Vector2? reference = null, float match = 0.5f, CanvasMode mode = CanvasMode.Screen)
    {
        var e = new Entity("Canvas");
        var c = e.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Mode = mode;
        c.ReferenceResolution = reference ?? new Vector2(1280, 720);
        c.Match = match;
        return c;
    }

    /// <summary>
    /// Size is the element's own size when both anchors coincide; with the anchors apart it is
    /// added to the span between them, so a negative size leaves margins.
    /// </summary>
    public static UIRect Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var e = new Entity(name, parent.Entity);
        var r = e.AddComponent<UIRect>();
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.Position, r.Size) = (anchorMin, anchorMax, pivot, position, size);
        return r;
    }

    /// <summary>A centred element of a given size at an offset from its parent's centre.</summary>
    public static UIRect Box(Transform parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public static UIImage Image(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var r = Box(parent, name, position, size);
        return r.Entity.AddComponent<UIImage>();
    }

    public static UIButton Button(Transform parent, string name, Vector2 position, Vector2 size, Action onClick)
    {
        var image = Image(parent, name, position, size);
        var b = image.Entity.AddComponent<UIButton>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}

namespace Hush.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view; a UI object's world position is its pixel position on the screen.</summary>
    Screen,
    /// <summary>A flat panel in the 3D world (health bars): its UIRect is sized in canvas units and its transform places it.</summary>
    World,
}

/// <summary>How a screen canvas turns the screen size into its scale.</summary>
public enum CanvasMatchMode
{
    /// <summary>2^lerp(log2(width / refWidth), log2(height / refHeight), Match).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of width / refWidth and height / refHeight: the whole reference area always fits on screen.</summary>
    Expand,
    /// <summary>The larger of the two: the reference area always covers the screen.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree. A screen canvas is scaled from a reference resolution by MatchMode:
/// MatchWidthOrHeight gives 2^lerp(log2(width / refWidth), log2(height / refHeight), Match), so
/// Match 0 keeps the width in proportion, 1 the height; Expand fits the reference area inside
/// the screen whatever its shape, which keeps a layout made for that area whole from a
/// 640 x 360 window to 4K and from landscape to portrait. Its transform is placed at the screen centre with that scale, so the UI below
/// it is laid out in reference units while world positions come out in screen pixels.
/// Canvases draw in SortOrder, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasMode Mode = CanvasMode.Screen;
    public Vector2 ReferenceResolution = new(1080, 1920);
    public float Match = 0.5f;
    public CanvasMatchMode MatchMode = CanvasMatchMode.MatchWidthOrHeight;
    public int SortOrder;

    /// <summary>Canvas units to pixels (screen canvases); 1 for world canvases.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle in its local units, centred on its transform.</summary>
    public Rect LocalRect { get; internal set; }

    public bool IsWorldSpace => Mode == CanvasMode.World;

    public override void OnEnable() => World.GetSystem<UISystem>().AddCanvas(this);
    public override void OnDisable() => World.GetSystem<UISystem>().RemoveCanvas(this);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match,
        CanvasMatchMode mode = CanvasMatchMode.MatchWidthOrHeight)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        if (mode == CanvasMatchMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        if (mode == CanvasMatchMode.Shrink) return MathF.Max(screen.X / reference.X, screen.Y / reference.Y);
        float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }
}

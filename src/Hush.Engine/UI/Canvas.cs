namespace Hush.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view; a UI object's world position is its pixel position on the screen.</summary>
    Screen,
    /// <summary>A flat panel in the 3D world (health bars): its UIRect is sized in canvas units and its transform places it.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. A screen canvas is scaled from a reference resolution: its scale is
/// 2^lerp(log2(width / refWidth), log2(height / refHeight), Match), so Match 0 keeps the width
/// in proportion, 1 the height, and values between blend the two for landscape and portrait
/// windows alike. Its transform is placed at the screen centre with that scale, so the UI below
/// it is laid out in reference units while world positions come out in screen pixels.
/// Canvases draw in SortOrder, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasMode Mode = CanvasMode.Screen;
    public Vector2 ReferenceResolution = new(1080, 1920);
    public float Match = 0.5f;
    public int SortOrder;

    /// <summary>Canvas units to pixels (screen canvases); 1 for world canvases.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle in its local units, centred on its transform.</summary>
    public Rect LocalRect { get; internal set; }

    public bool IsWorldSpace => Mode == CanvasMode.World;

    public override void OnEnable() => World.GetSystem<UISystem>().AddCanvas(this);
    public override void OnDisable() => World.GetSystem<UISystem>().RemoveCanvas(this);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }
}

namespace Hush.Engine;

/// <summary>
/// Something the UI draws on its entity's UIRect: an image or a text. DrawColor is what the
/// backend should use: the authored colour, times a pressed button's tint, with the alpha of
/// every UIGroup above it.
/// </summary>
public abstract class UIGraphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Whether UIEvents.RaycastAll (and so buttons and the pointer-over-UI test) can hit it.</summary>
    public bool RaycastTarget = true;

    internal Color _tint = Color.White;
    internal float _groupAlpha = 1f;
    internal bool _blocksRaycasts = true;
    UIRect? _rect;

    public UIRect? Rect => _rect.IsAlive() ? _rect : _rect = GetComponent<UIRect>();

    /// <summary>The root canvas it was last laid out under, or null.</summary>
    public Canvas? Canvas => Rect?.Canvas;

    public Color DrawColor
    {
        get
        {
            var c = Color * _tint;
            return c with { A = c.A * _groupAlpha };
        }
    }

    /// <summary>The alpha of the UIGroups above it, multiplied together.</summary>
    public float GroupAlpha => _groupAlpha;

    /// <summary>Canvas units to pixels at this element (canvas scale times the element's own).</summary>
    public float PixelScale => Transform.LossyScale.Y;

    internal bool CanBeHit => RaycastTarget && _blocksRaycasts && IsActiveAndEnabled && Rect != null && Canvas is { IsWorldSpace: false };
}

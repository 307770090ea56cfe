namespace Hush.Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's. The anchors are fractions of the parent
/// rectangle (equal anchors pin a point, different ones stretch); Size is added to the span
/// between the anchors; Position is the offset of the pivot from the anchor point (the anchor
/// span's point at the pivot fraction). The layout writes the transform's local position from
/// these each frame; a transform moved by code (Transform.Position = a screen point) moves
/// Position with it, so both ways of placing an element agree.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    internal bool _laidOut;
    internal Vector2 _lastLocal;

    /// <summary>The rectangle in the element's own local units, relative to its pivot.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>The root canvas the element was last laid out under, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    public override void OnCreate() => UISystem.LayoutOne(this);

    /// <summary>Fills four corners (bottom left, top left, top right, bottom right) in world space: screen pixels on a screen canvas.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the element in world space (screen pixels, origin bottom left, on a screen canvas).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
                MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
                MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point (a screen point on a screen canvas) falls inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inverse);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Lays the element out inside a parent rectangle given in the parent's local units.</summary>
    internal void Layout(Rect parent, bool writeTransform)
    {
        var t = Transform;
        if (writeTransform && _laidOut)
        {
            var now = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
            if (now != _lastLocal) Position += now - _lastLocal;  // moved by code since the last layout
        }
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + Size;
        var pivotAt = anchorMin + (anchorMax - anchorMin) * Pivot + Position;
        LocalRect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        if (!writeTransform) return;
        var current = t.LocalPosition;
        if (current.X != pivotAt.X || current.Y != pivotAt.Y) t.LocalPosition = new Vector3(pivotAt, current.Z);
        _lastLocal = pivotAt;
        _laidOut = true;
    }

    /// <summary>A canvas drives the rectangle of its own entity.</summary>
    internal void SetDriven(Rect rect) => LocalRect = rect;
}

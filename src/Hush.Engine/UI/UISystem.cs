namespace Hush.Engine;

/// <summary>
/// Lays out every canvas, keeps the draw list and turns pointer and typed input into button
/// clicks and text edits. Layout runs when input is sampled (so presses hit this frame's
/// rectangles) and again after the late frame (so drawing shows this frame's changes).
///
/// For a drawing backend: after World.Tick's late step, DrawList holds every visible graphic
/// in draw order (canvases by SortOrder, each depth-first, parent before children). For each
/// graphic read Rect.GetWorldCorners (screen pixels, origin bottom left, on a screen canvas;
/// world units on a world canvas, see Canvas), DrawColor, and for a UIImage its Sprite,
/// FillMethod, FillAmount, FillOrigin and FillClockwise; for a UIText its Text,
/// PixelFontSize, Alignment (AlignmentFraction) and DrawColor. A focused UIInputField
/// (IsFocused) may show a caret after its TextComponent.
/// </summary>
public sealed class UISystem : WorldSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<UIGraphic> _drawList = new();
    readonly List<UIGraphic> _hits = new();
    UIButton? _pressed;
    UIInputField? _focused;

    /// <summary>Root canvases in draw order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every visible graphic in draw order, as of the last layout.</summary>
    public IReadOnlyList<UIGraphic> DrawList => _drawList;

    public UIInputField? FocusedField => _focused.IsAlive() && _focused!.IsFocused ? _focused : null;

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        PlaceCanvas(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    public override void SampleInput()
    {
        Layout();
        HandlePointer();
        HandleText();
    }

    public override void AfterLateFrame(float dt) => Layout();

    /// <summary>The raycast-target graphics under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIGraphic> results)
    {
        results.Clear();
        Layout();
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.CanBeHit && g.Rect!.Contains(screenPoint)) results.Add(g);
        }
    }

    // ---------------------------------------------------------------- layout

    public void Layout()
    {
        SortCanvases();
        _drawList.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !IsRoot(canvas)) continue;
            PlaceCanvas(canvas);
            Visit(canvas.Entity, canvas.LocalRect, 1f, true, canvas, isCanvasRoot: true);
        }
    }

    void Visit(Entity e, Rect parentRect, float alpha, bool blocks, Canvas canvas, bool isCanvasRoot = false)
    {
        if (!e.ActiveInHierarchy) return;
        var rect = parentRect;
        var comps = e._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UIGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
            else if (c is UIRect r)
            {
                r.Canvas = canvas;
                if (isCanvasRoot) r.SetDriven(canvas.LocalRect);
                else r.Layout(parentRect, writeTransform: true);
                rect = r.LocalRect;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic { IsActiveAndEnabled: true } g)
            {
                g._groupAlpha = alpha;
                g._blocksRaycasts = blocks;
                _drawList.Add(g);
            }
        }
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Entity, rect, alpha, blocks, canvas);
    }

    /// <summary>Puts a screen canvas at the screen centre with its scale; sizes a world canvas from its own UIRect.</summary>
    void PlaceCanvas(Canvas canvas)
    {
        var t = canvas.Transform;
        var own = canvas.Entity.GetComponent<UIRect>();
        if (canvas.IsWorldSpace)
        {
            canvas.ScaleFactor = 1f;
            if (own != null)
            {
                own.Canvas = canvas;
                own.Layout(default, writeTransform: false);
                canvas.LocalRect = own.LocalRect;
            }
            return;
        }
        var screen = World.Input.ScreenSize;
        float s = Canvas.ScaleFor(screen, canvas.ReferenceResolution, canvas.Match, canvas.MatchMode);
        canvas.ScaleFactor = s;
        var centre = new Vector3(screen.X / 2, screen.Y / 2, 0);
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f / parentScale.Z);
        if (t.LocalScale != scale) t.LocalScale = scale;
        var size = screen / s;
        canvas.LocalRect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (own != null)
        {
            own.Canvas = canvas;
            own.SetDriven(canvas.LocalRect);
        }
    }

    /// <summary>Lays out one element from its parent's last rectangle (when it is created, before the next full layout).</summary>
    internal static void LayoutOne(UIRect r)
    {
        var own = r.Entity.GetComponent<Canvas>();
        if (own != null) return;  // the canvas drives its own rectangle
        var parent = r.Transform.Parent;
        if (parent == null)
        {
            r.Layout(default, writeTransform: false);
            return;
        }
        var parentRect = parent.Entity.GetComponent<UIRect>();
        if (parentRect != null)
        {
            r.Canvas = parentRect.Canvas;
            r.Layout(parentRect.LocalRect, writeTransform: true);
            return;
        }
        var canvas = parent.Entity.GetComponent<Canvas>();
        if (canvas != null)
        {
            r.World.GetSystem<UISystem>().PlaceCanvas(canvas);
            r.Canvas = canvas;
            r.Layout(canvas.LocalRect, writeTransform: true);
            return;
        }
        r.Layout(default, writeTransform: true);
    }

    static bool IsRoot(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.Entity.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
        return true;
    }

    void SortCanvases()
    {
        // Insertion sort: stable (enable order breaks ties) and allocation-free on a short list.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    // ---------------------------------------------------------------- events

    void HandlePointer()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            var top = TopHit(input.PointerPosition);
            var field = top != null ? FindUp<UIInputField>(top.Entity) : null;
            if (field != null && (!field.Interactable || !GroupsInteractable(field.Entity))) field = null;
            if (_focused.IsAlive() && _focused != field) _focused!.IsFocused = false;
            _focused = field;
            if (field != null) field.IsFocused = true;

            var button = top != null ? FindUp<UIButton>(top.Entity) : null;
            if (button != null && button.Interactable && GroupsInteractable(button.Entity))
            {
                _pressed = button;
                button.IsPressed = true;
                button.ShowPressed(true);
            }
        }
        if (_pressed == null) return;
        if (!_pressed.IsActiveAndEnabled)
        {
            _pressed = null;
            return;
        }
        bool over = ButtonUnder(input.PointerPosition) == _pressed;
        if (input.PointerHeld)
        {
            _pressed.ShowPressed(over);
            return;
        }
        var released = _pressed;
        _pressed = null;
        released.IsPressed = false;
        released.ShowPressed(false);
        if (over && released.Interactable) released.OnClick.Invoke();
    }

    void HandleText()
    {
        var typed = World.Input.TypedText;
        if (typed.Length == 0) return;
        var field = FocusedField;
        if (field == null || !field.IsActiveAndEnabled) return;
        field.Type(typed);
    }

    UIGraphic? TopHit(Vector2 point)
    {
        RaycastAll(point, _hits);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    UIButton? ButtonUnder(Vector2 point)
    {
        var top = TopHit(point);
        return top != null ? FindUp<UIButton>(top.Entity) : null;
    }

    /// <summary>The nearest enabled T at or above the entity, the way a press bubbles up to its handler.</summary>
    static T? FindUp<T>(Entity e) where T : Behaviour
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T { IsActiveAndEnabled: true } found) return found;
            if (t.Entity.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static bool GroupsInteractable(Entity e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t.Entity.GetComponent<UIGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }
}

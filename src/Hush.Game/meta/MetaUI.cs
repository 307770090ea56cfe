/// <summary>
/// Small builders for the meta game's screens, which are laid out in code from the same UI parts
/// the authored windows use (rects, images, texts, buttons) on the shared 1080-unit reference.
/// </summary>
public static class MetaUI
{
    public const int UILayer = 5;
    public static readonly Color Panel = Color.Parse("#1f2533f2"), Dim = Color.Parse("#0a0d14e6"),
        Green = Color.Parse("#3fa34d"), Blue = Color.Parse("#3f6fb5"), Grey = Color.Parse("#4a5163"),
        Gold = Color.Parse("#ffd23f"), StarOff = Color.Parse("#3a4050"), Text = Color.White, Muted = Color.Parse("#a9b0c0");

    /// <summary>
    /// Both anchors go to the same point, so Size is the rect's full size and Position is the
    /// offset of its pivot from that point. Callers that later pull the anchors apart must set Size
    /// again, because it then counts relative to the span between them. Without a pivot the rect
    /// hangs by its centre.
    /// </summary>
    public static UIRect Rect(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var e = new Entity(name, parent) { Layer = UILayer };
        var r = e.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.Position = position;
        r.Size = size;
        return r;
    }

    /// <summary>A rect stretched over its parent, with a margin on every side.</summary>
    public static UIRect Fill(Entity parent, string name, float margin = 0)
    {
        // With the anchors on opposite corners, Size is added to the parent's size: a margin of 10
        // gives -20, which is 10 off each side because the pivot is central.
        var r = Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(-2 * margin, -2 * margin));
        r.AnchorMax = Vector2.One;
        return r;
    }

    /// <summary>
    /// Raycast is off by default, so a decorative image does not take presses meant for a button
    /// under it; Button turns it on for its own background.
    /// </summary>
    public static UIImage Image(UIRect rect, UISprite sprite, Color color, bool raycast = false)
    {
        var img = rect.Entity.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UIText Label(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null)
    {
        var r = Rect(parent, name, anchor, position, size);
        var t = r.Entity.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Text;
        return t;
    }

    /// <summary>A rounded button with a centred label; returns the button (its label is the child "Label").</summary>
    public static UIButton Button(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize, Color color, Action onClick)
    {
        var r = Rect(parent, name, anchor, position, size);
        Image(r, UISprite.RoundedBox, color, raycast: true);
        var b = r.Entity.AddComponent<UIButton>();
        b.OnClick.AddListener(onClick);
        var t = Label(r.Entity, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24, 8), label, fontSize);
        // Label gave the text a fixed size. Opening the anchors to the button's corners makes it
        // follow the button, so callers can resize the button afterwards and the label stays 24
        // units narrower and 8 lower than it.
        t.Entity.GetComponent<UIRect>()!.AnchorMin = Vector2.Zero;
        t.Entity.GetComponent<UIRect>()!.AnchorMax = Vector2.One;
        t.Entity.GetComponent<UIRect>()!.Size = new Vector2(-24, -8);
        return b;
    }

    /// <summary>
    /// Finds the text through the child name "Label" that Button gives it, so renaming that child
    /// would turn this into a silent no-op.
    /// </summary>
    public static void SetLabel(UIButton button, string text)
    {
        var t = button.Transform.Find("Label")?.Entity.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    /// <summary>
    /// The background image sits on the button's own entity, where Button put it; without one
    /// nothing happens.
    /// </summary>
    public static void Tint(UIButton button, Color color)
    {
        var img = button.Entity.GetComponent<UIImage>();
        if (img != null) img.Color = color;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}

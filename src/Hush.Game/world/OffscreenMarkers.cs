/// <summary>
/// Brief markers at the edge of the screen towards an alarm or a blast that happens off screen:
/// a dark disc with an arrow pointing at the event (a bell-yellow arrow for an alarm, a fiery one
/// for a blast), shown for <see cref="ShowTime"/> seconds and fading out; an event in view needs
/// none. Made on demand under the HUD canvas; a few slots are reused, the oldest first.
/// </summary>
public sealed class OffscreenMarkers : Behaviour
{
    public enum Kind { Alarm, Blast }

    public const float ShowTime = 1.6f;
    const int Slots = 4;
    const float Size = 76f, Inset = 64f, ArrowSize = 46f;
    static readonly Color Back = new(0.063f, 0.078f, 0.11f, 0.85f);
    static readonly Color AlarmColor = new(1f, 0.82f, 0.25f), BlastColor = new(1f, 0.45f, 0.16f);

    readonly Entity[] _marker = new Entity[Slots];
    readonly UIRect[] _rect = new UIRect[Slots];
    readonly UIImage[] _back = new UIImage[Slots], _arrow = new UIImage[Slots];
    readonly Vector3[] _where = new Vector3[Slots];
    readonly float[] _age = new float[Slots];
    Canvas _canvas = null!;

    /// <summary>Shows a marker towards a world point, if the scene has a HUD canvas.</summary>
    public static void Show(Vector3 point, Kind kind)
    {
        var ui = Interface.Instance;
        if (ui == null) return;
        var markers = ui.GetComponent<OffscreenMarkers>() ?? Create(ui.Entity);
        markers?.Add(point, kind);
    }

    /// <summary>The markers in view now, for tests: screen position and arrow colour.</summary>
    public int Shown(Span<Vector2> at)
    {
        int n = 0;
        for (int i = 0; i < Slots; i++)
            if (_marker[i].ActiveSelf && n < at.Length) at[n++] = _rect[i].ScreenRect.Center;
        return n;
    }

    static OffscreenMarkers? Create(Entity ui)
    {
        var canvas = ui.GetComponent<Canvas>();
        if (canvas == null) return null;
        var markers = ui.AddComponent<OffscreenMarkers>();
        markers._canvas = canvas;
        for (int i = 0; i < Slots; i++) markers.MakeSlot(i, ui);
        return markers;
    }

    void MakeSlot(int i, Entity ui)
    {
        var e = new Entity(World, "[offscreen marker]", ui) { Layer = ui.Layer };
        var rect = e.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Size = new Vector2(Size, Size);
        var back = e.AddComponent<UIImage>();
        back.Sprite = UISprite.Circle;
        back.Color = Back;
        back.RaycastTarget = false;
        var a = new Entity(World, "Arrow", e) { Layer = ui.Layer };
        var arect = a.AddComponent<UIRect>();
        arect.Size = new Vector2(ArrowSize, ArrowSize);
        var arrow = a.AddComponent<UIImage>();
        arrow.Sprite = UISprite.Arrow;
        arrow.RaycastTarget = false;
        e.SetActive(false);
        (_marker[i], _rect[i], _back[i], _arrow[i], _age[i]) = (e, rect, back, arrow, -1);
    }

    void Add(Vector3 point, Kind kind)
    {
        int slot = 0;
        for (int i = 0; i < Slots; i++)
        {
            if (_age[i] < 0) { slot = i; break; }
            if (_age[i] > _age[slot]) slot = i;
        }
        _where[slot] = point;
        _age[slot] = 0;
        _arrow[slot].Color = kind == Kind.Blast ? BlastColor : AlarmColor;
        Place(slot);
    }

    public override void OnLateFrame()
    {
        float dt = Time.Delta;
        for (int i = 0; i < Slots; i++)
        {
            if (_age[i] < 0) continue;
            _age[i] += dt;
            if (_age[i] >= ShowTime) { _age[i] = -1; _marker[i].SetActive(false); continue; }
            Place(i);
        }
    }

    /// <summary>Puts a marker on the screen's edge in the direction of its point, or hides it while the point is in view.</summary>
    void Place(int i)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var s = camera.WorldToScreenPoint(_where[i]);
        bool behind = s.Z <= 0;
        bool inView = !behind && s.X >= 0 && s.Y >= 0 && s.X <= w && s.Y <= h;
        if (inView) { _marker[i].SetActive(false); return; }
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var d = new Vector2(s.X, s.Y) - centre;
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        // out along d to the edge, less the inset
        float halfW = MathF.Max(1, centre.X - Inset), halfH = MathF.Max(1, centre.Y - Inset);
        float k = MathF.Min(halfW / MathF.Max(1e-4f, MathF.Abs(d.X)), halfH / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        var at = centre + d * k;
        float scale = _canvas.ScaleFactor > 0 ? _canvas.ScaleFactor : 1f;
        _rect[i].Position = at / scale;
        _arrow[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        float u = _age[i] / ShowTime;
        float alpha = u < 0.7f ? 0.75f + 0.25f * MathF.Cos(_age[i] * 14f) : 1f - (u - 0.7f) / 0.3f;
        _back[i].Color = Back.WithAlpha(Back.A * alpha);
        var c = _arrow[i].Color;
        _arrow[i].Color = c.WithAlpha(alpha);
        if (!_marker[i].ActiveSelf) _marker[i].SetActive(true);
    }
}

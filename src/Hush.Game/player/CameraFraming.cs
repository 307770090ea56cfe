/// <summary>
/// Where the game camera frames the player, worked out once per frame before the camera moves:
/// ahead of where the player is heading, pulled towards the level's interior so the ground
/// beyond the walls fills little of the screen, and with every enemy that pursues the player
/// within <see cref="PursuitRange"/> kept on screen. It never moves the follow target or the
/// follow offset (the kill zoom owns that); it sets the virtual camera's framing shift and scale.
/// The scale of a level is chosen once per level and window shape (narrow levels are framed
/// nearer); it only grows, smoothly, while a pursuer would otherwise fall off screen.
/// </summary>
public sealed class CameraFraming
{
    public const float PursuitRange = 8f;
    // Screen regions in normalised device units: the player's feet stay well inside, a pursuer's nearly anywhere.
    const float PlayerHalfX = 0.6f, PlayerBottom = -0.6f, PlayerTop = 0.4f;
    const float PursuerHalfX = 0.85f, PursuerBottom = -0.8f, PursuerTop = 0.72f;
    const float LeadDistance = 1.8f, LeadFullSpeed = 2f;
    // widening for a pursuer is quick, coming back in slow, so neither reads as a jump
    const float LeadTau = 0.45f, ShiftTau = 0.3f, WidenTau = 0.22f, NarrowTau = 0.7f;
    public const float MinScale = 0.5f, MaxScale = 1.25f;
    const float ScaleStep = 0.05f;
    /// <summary>Outside share the level's scale is chosen for, with the player in the middle of the level.</summary>
    const float TargetOutside = 0.04f;
    const int MaxPursuers = 16;
    /// <summary>A pursuer's chest, which must be on screen as well as its feet (near the camera the two fall far apart).</summary>
    const float ChestHeight = 0.9f;

    readonly Vector2[] _pursuers = new Vector2[MaxPursuers];
    int _pursuerCount;
    Vector2 _lead;
    Vector3 _lastPlayer;
    Level? _level;
    float _aspect, _tanHalf;
    Vector3 _offset;
    Quaternion _rotation;
    LevelArea _area;
    bool _hasArea;

    /// <summary>The framing shift (world, on the ground) and scale in force.</summary>
    public Vector3 Shift { get; private set; }
    public float Scale { get; private set; } = 1f;
    /// <summary>The scale chosen for the current level and window shape.</summary>
    public float LevelScale { get; private set; } = 1f;

    /// <summary>One frame's framing for the player, written to the virtual camera.</summary>
    public void Update(VirtualCamera camera, FollowOffset offset, Camera lens, Transform player, Level? level, float dt)
    {
        var rotation = camera.Transform.Rotation;
        var o = offset.Space == OffsetSpace.Target ? Vector3.Transform(offset.Offset, player.Rotation) : offset.Offset;
        float tanHalf = CameraCoverage.TanHalf(lens), aspect = lens.Aspect;
        if (level != _level || aspect != _aspect || tanHalf != _tanHalf) ChooseLevelScale(level, o, rotation, tanHalf, aspect);

        _offset = o;
        _rotation = rotation;
        bool snap = camera.WillSnap;
        var p = player.Position;
        if (snap) _lead = Vector2.Zero;
        else if (dt > 0)
        {
            var v = new Vector2(p.X - _lastPlayer.X, p.Z - _lastPlayer.Z) / dt;
            float speed = v.Length();
            var target = speed > 0.05f ? v / speed * MathF.Min(1f, speed / LeadFullSpeed) * LeadDistance : Vector2.Zero;
            _lead += (target - _lead) * VirtualCamera.DampFactor(LeadTau, dt);
        }
        _lastPlayer = p;
        GatherPursuers(level, p);

        var full = GroundFootprint.Of(o, rotation, tanHalf, aspect, 1f, -1f, 1f);
        var middle = GroundFootprint.Of(o, rotation, tanHalf, aspect, 1f, 0f, 0f);
        var own = GroundFootprint.Of(o, rotation, tanHalf, aspect, PlayerHalfX, PlayerBottom, PlayerTop);
        var chased = GroundFootprint.Of(o, rotation, tanHalf, aspect, PursuerHalfX, PursuerBottom, PursuerTop);
        GroundFootprint.Axes(rotation, out var across, out var ahead);

        // the least scale from the level's own at which everything that must be seen fits
        float wanted = LevelScale;
        while (wanted < MaxScale && !Solve(wanted, p, across, ahead, full, middle, own, chased, true, out _)) wanted += ScaleStep;
        Scale = snap ? wanted : Scale + (wanted - Scale) * VirtualCamera.DampFactor(wanted > Scale ? WidenTau : NarrowTau, dt);

        // while the view is still widening, frame as the wider view will, rather than leave the pursuers out
        Vector2 focus;
        if (!Solve(Scale, p, across, ahead, full, middle, own, chased, true, out focus)
            && !Solve(wanted, p, across, ahead, full, middle, own, chased, true, out focus)
            && !Solve(Scale, p, across, ahead, full, middle, own, chased, false, out focus))
            focus = new Vector2(p.X, p.Z);
        var shift = new Vector3(focus.X - p.X, 0, focus.Y - p.Z);
        Shift = snap ? shift : Shift + (shift - Shift) * VirtualCamera.DampFactor(ShiftTau, dt);

        camera.FramingShift = Shift;
        camera.FramingScale = Scale;
    }

    /// <summary>Back to the plain follow: no shift, the authored distance.</summary>
    public void Reset(VirtualCamera camera)
    {
        Shift = Vector3.Zero;
        Scale = LevelScale = 1f;
        _lead = Vector2.Zero;
        _level = null;
        camera.FramingShift = Vector3.Zero;
        camera.FramingScale = 1f;
    }

    void GatherPursuers(Level? level, Vector3 player)
    {
        _pursuerCount = 0;
        if (!level.IsAlive()) return;
        var enemies = level!.AllEnemies;
        for (int i = 0; i < enemies.Count && _pursuerCount < MaxPursuers; i++)
            if (CameraCoverage.IsNearPursuer(enemies[i], player, PursuitRange))
            {
                var e = enemies[i].Transform.Position;
                _pursuers[_pursuerCount++] = new Vector2(e.X, e.Z);
            }
    }

    /// <summary>
    /// The framed point at scale s, in world x/z: the preferred point (player plus lead, kept so the
    /// whole view stays inside the level where it can), moved as little as needed to keep the
    /// player, and the pursuers when asked, inside their screen regions. False when they cannot all fit.
    /// </summary>
    bool Solve(float s, Vector3 player, Vector2 across, Vector2 ahead, in GroundFootprint full, in GroundFootprint middle,
        in GroundFootprint own, in GroundFootprint chased, bool withPursuers, out Vector2 focus)
    {
        var pw = new Vector2(player.X, player.Z);
        float pa = Vector2.Dot(pw, across) + Vector2.Dot(_lead * s, across);
        float ph = Vector2.Dot(pw, ahead) + Vector2.Dot(_lead * s, ahead);
        if (_hasArea)
        {
            AreaRange(across, out float amin, out float amax);
            AreaRange(ahead, out float hmin, out float hmax);
            ph = ClampOrMiddle(ph, hmin - s * full.Near, hmax - s * full.Far);
            pa = ClampOrMiddle(pa, amin + s * middle.HalfNear, amax - s * middle.HalfNear);
        }

        // rows first: each point allows a band of framed rows; then, on the row chosen, a band across
        var chest = withPursuers && _pursuerCount > 0
            ? GroundFootprint.Of(_offset * s - new Vector3(0, ChestHeight, 0), _rotation, _tanHalf, _aspect, PursuerHalfX, PursuerBottom, PursuerTop)
            : default;
        float lo = float.MinValue, hi = float.MaxValue;
        RowBand(pw, ahead, s, own, ref lo, ref hi);
        if (withPursuers)
            for (int i = 0; i < _pursuerCount; i++)
            {
                RowBand(_pursuers[i], ahead, s, chased, ref lo, ref hi);
                RowBand(_pursuers[i], ahead, 1f, chest, ref lo, ref hi);  // already at this scale
            }
        focus = default;
        if (lo > hi) return false;
        float h = Math.Clamp(ph, lo, hi);

        lo = float.MinValue; hi = float.MaxValue;
        AcrossBand(pw, across, ahead, h, s, own, ref lo, ref hi);
        if (withPursuers)
            for (int i = 0; i < _pursuerCount; i++)
            {
                AcrossBand(_pursuers[i], across, ahead, h, s, chased, ref lo, ref hi);
                AcrossBand(_pursuers[i], across, ahead, h, 1f, chest, ref lo, ref hi);
            }
        if (lo > hi) return false;
        float a = Math.Clamp(pa, lo, hi);
        focus = across * a + ahead * h;
        return true;
    }

    static void RowBand(Vector2 point, Vector2 ahead, float s, in GroundFootprint fp, ref float lo, ref float hi)
    {
        float h = Vector2.Dot(point, ahead);
        lo = MathF.Max(lo, h - s * fp.Far);
        hi = MathF.Min(hi, h - s * fp.Near);
    }

    static void AcrossBand(Vector2 point, Vector2 across, Vector2 ahead, float focusRow, float s, in GroundFootprint fp, ref float lo, ref float hi)
    {
        float a = Vector2.Dot(point, across);
        float w = s * fp.HalfWidthAt((Vector2.Dot(point, ahead) - focusRow) / s);
        lo = MathF.Max(lo, a - w);
        hi = MathF.Min(hi, a + w);
    }

    static float ClampOrMiddle(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) * 0.5f;

    void AreaRange(Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            var c = new Vector2((corner & 1) == 0 ? _area.Min.X : _area.Max.X, (corner & 2) == 0 ? _area.Min.Y : _area.Max.Y);
            float d = Vector2.Dot(c, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>The largest scale, down to MinScale, at which the level framed around its middle shows little beyond its walls.</summary>
    void ChooseLevelScale(Level? level, Vector3 offset, Quaternion rotation, float tanHalf, float aspect)
    {
        _level = level;
        _aspect = aspect;
        _tanHalf = tanHalf;
        _hasArea = LevelArea.TryFind(level, out _area);
        LevelScale = 1f;
        if (!_hasArea) return;
        var full = GroundFootprint.Of(offset, rotation, tanHalf, aspect, 1f, -1f, 1f);
        var middle = GroundFootprint.Of(offset, rotation, tanHalf, aspect, 1f, 0f, 0f);
        GroundFootprint.Axes(rotation, out var across, out var ahead);
        var centre = _area.Centre;
        var saved = _lead;
        _lead = Vector2.Zero;
        int pursuers = _pursuerCount;
        _pursuerCount = 0;
        for (float s = 1f; s >= MinScale - 1e-4f; s -= ScaleStep)
        {
            LevelScale = s;
            var at = new Vector3(centre.X, _area.GroundY, centre.Y);
            Solve(s, at, across, ahead, full, middle, full, full, false, out var focus);
            var eye = new Vector3(focus.X, _area.GroundY, focus.Y) + offset * s;
            if (CameraCoverage.OutsideShare(eye, rotation, tanHalf, aspect, _area, 32, 18) <= TargetOutside) break;
        }
        _lead = saved;
        _pursuerCount = pursuers;
    }
}

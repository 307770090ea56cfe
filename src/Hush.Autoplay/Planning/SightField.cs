namespace Hush.Autoplay;

/// <summary>
/// Where the enemies will be able to see the character over the next couple of seconds: one bit per
/// cell and time slot, set when a fan (as drawn now, or as guessed from the enemy's motion for a
/// later slot) reaches the cell with room for the character's body. Bush cells are hidden from an
/// enemy standing outside that bush, as a bush's leaves stop the gaze.
/// </summary>
public sealed class SightField
{
    public const int Slots = 8;
    public const float SlotTime = 0.3f;
    public const float Horizon = (Slots - 1) * SlotTime;
    const float BodyRoom = 0.4f, RangeRoom = 0.25f, AngleRoomDeg = 7f;

    /// <summary>Per cell, bit k: seen k slots from now.</summary>
    public byte[] Bits = [];
    FloorGrid _grid = null!;

    /// <summary>No fan anywhere: routes planned against it are the plain shortest walks.</summary>
    public void Blank(FloorGrid grid)
    {
        _grid = grid;
        if (Bits.Length != grid.Count) Bits = new byte[grid.Count];
        else Array.Clear(Bits);
    }

    public void Build(FloorGrid grid, GameView view, EnemyTracker tracker)
    {
        _grid = grid;
        if (Bits.Length != grid.Count) Bits = new byte[grid.Count];
        else Array.Clear(Bits);
        foreach (var e in view.Enemies)
        {
            for (int k = 0; k < Slots; k++)
            {
                var (pos, fwd) = tracker.Predict(e, k * SlotTime);
                var origin = pos + (e.ConeOrigin - e.Position);
                float range = e.Look == ConeLook.Patrolling ? MathF.Max(e.ConeLength, 3f) : MathF.Max(e.ConeLength, 2f);
                float half = HalfAngle(e);
                Mark(origin, fwd, range, half, (byte)(1 << k), k == 0 ? e : null);
            }
        }
    }

    static float HalfAngle(EnemySighting e)
    {
        if (e.ConeRim.Length < 2) return 30f;
        var a = Vector3.Normalize(Flat(e.ConeRim[0] - e.ConeOrigin));
        var b = Vector3.Normalize(Flat(e.ConeRim[^1] - e.ConeOrigin));
        float cos = Math.Clamp(Vector3.Dot(a, b), -1, 1);
        float half = MathF.Acos(cos) * 0.5f * 180f / MathF.PI;
        return float.IsFinite(half) && half > 1 ? half : 30f;
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() > 1e-8f ? v : Vector3.UnitZ; }

    void Mark(Vector3 origin, Vector3 forward, float range, float halfDeg, byte bit, EnemySighting? drawn)
    {
        var g = _grid;
        float reach = range + RangeRoom + BodyRoom;
        int x0 = (int)MathF.Floor((origin.X - reach - g.OriginX) / FloorGrid.Cell), x1 = (int)MathF.Floor((origin.X + reach - g.OriginX) / FloorGrid.Cell);
        int z0 = (int)MathF.Floor((origin.Z - reach - g.OriginZ) / FloorGrid.Cell), z1 = (int)MathF.Floor((origin.Z + reach - g.OriginZ) / FloorGrid.Cell);
        int originBush = g.CellOf(origin) is int oc and >= 0 ? g.Bush[oc] : 0;
        FillLimits(halfDeg, reach);
        for (int z = Math.Max(0, z0); z <= Math.Min(g.Depth - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(g.Width - 1, x1); x++)
            {
                int i = g.Index(x, z);
                if (!g.Walkable[i]) continue;
                var c = g.Centre(i);
                float dx = c.X - origin.X, dz = c.Z - origin.Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d > reach) continue;
                // inside the widened fan: the cosine of the angle off its axis is above the limit for this distance
                if (d > BodyRoom && (dx * forward.X + dz * forward.Z) / d < _cosLimit[(int)(d / LimitStep)]) continue;
                if (g.Bush[i] != 0 && g.Bush[i] != originBush) continue;
                if (drawn != null ? !WithinDrawn(drawn, c, d) : !g.SightClear(origin, c)) continue;
                Bits[i] |= bit;
            }
    }

    const float LimitStep = 0.05f;
    float[] _cosLimit = [];
    float _limitsFor = float.NaN;

    /// <summary>
    /// Per distance band, the cosine below which a cell lies outside the fan widened by the angle
    /// room and by the character's body (which a gaze can graze at a wider angle the nearer it is).
    /// Taken at the band's near edge, so a band never narrows the fan.
    /// </summary>
    void FillLimits(float halfDeg, float reach)
    {
        int n = (int)(reach / LimitStep) + 2;
        if (_cosLimit.Length < n) { _cosLimit = new float[n]; _limitsFor = float.NaN; }
        if (_limitsFor == halfDeg) return;
        _limitsFor = halfDeg;
        for (int k = 0; k < _cosLimit.Length; k++)
        {
            float d = MathF.Max(k * LimitStep, 1e-3f);
            float room = MathF.Asin(MathF.Min(1, BodyRoom / d)) * 180f / MathF.PI;
            float limit = MathF.Min(180f, halfDeg + AngleRoomDeg + room);
            _cosLimit[k] = MathF.Cos(limit * MathF.PI / 180f);
        }
    }

    // The drawn fan is cut where a box stops the gaze: the nearest drawn ray tells how far it reaches.
    static bool WithinDrawn(EnemySighting e, Vector3 c, float d)
    {
        var rim = e.ConeRim;
        if (rim.Length == 0) return true;
        var to = Flat(c - e.ConeOrigin);
        float best = -2;
        float reach = 0;
        for (int r = 0; r < rim.Length; r += 2)
        {
            var ray = Flat(rim[r] - e.ConeOrigin);
            float len = ray.Length();
            float cos = Vector3.Dot(ray, to) / (len * to.Length());
            if (cos > best) { best = cos; reach = len; }
        }
        return d <= reach + RangeRoom + BodyRoom;
    }

    public bool SeenAt(int cell, int slot) => cell >= 0 && (Bits[cell] & (1 << slot)) != 0;

    /// <summary>Bits of the slots that overlap [from, to] seconds ahead.</summary>
    public static byte Window(float from, float to)
    {
        int a = Math.Max(0, (int)MathF.Floor(from / SlotTime));
        int b = (int)MathF.Ceiling(to / SlotTime);
        if (a >= Slots) return 0;
        b = Math.Min(Slots - 1, b);
        int mask = 0;
        for (int k = a; k <= b; k++) mask |= 1 << k;
        return (byte)mask;
    }
}

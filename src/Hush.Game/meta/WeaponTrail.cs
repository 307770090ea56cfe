/// <summary>
/// The streak a worn trail cosmetic draws behind the tip of the player's weapon while it swings or
/// strikes: the tip's recent positions, those younger than the trail's Length, as one line in the
/// trail's colour and width. Only looks; nothing of the weapon or the attack changes. Without a trail
/// worn it draws nothing. Fixed buffers: nothing is allocated per frame.
/// </summary>
public sealed class WeaponTrail : Behaviour
{
    const int Capacity = 32;
    // The tip of every shipped weapon lies about this far along its body's local y.
    static readonly Vector3 TipOnBody = new(0, 0.6f, 0);

    readonly Vector3[] _points = new Vector3[Capacity];
    readonly float[] _ages = new float[Capacity];
    int _count;
    LineRenderer _line = null!;
    ShopItem? _style;

    /// <summary>The trail worn, or null for none.</summary>
    public ShopItem? Style
    {
        get => _style;
        set { _style = value; _count = 0; }
    }

    public override void OnCreate()
    {
        var holder = new Entity("Cosmetic_Trail", Entity);
        _line = holder.AddComponent<LineRenderer>();
        _line.Points = _points;
        _line.PointCount = 0;
        _line.UseWorldSpace = true;
    }

    public override void OnLateFrame()
    {
        var player = GetComponent<Player>();
        if (_style == null || player == null) { _line.PointCount = 0; return; }
        float dt = Time.Delta;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            float age = _ages[i] + dt;
            if (age > _style.TrailLength) continue;
            _points[kept] = _points[i];
            _ages[kept++] = age;
        }
        _count = kept;
        bool swinging = player.CurrentStatus is Player.Status.Attack or Player.Status.StealthKill;
        var body = player.Weapon.IsAlive() ? player.Weapon._body : null;
        if (swinging && body.IsAlive() && dt > 0)
        {
            if (_count == Capacity) { Array.Copy(_points, 1, _points, 0, Capacity - 1); Array.Copy(_ages, 1, _ages, 0, Capacity - 1); _count--; }
            _points[_count] = body!.TransformPoint(TipOnBody);
            _ages[_count++] = 0;
        }
        _line.PointCount = _count >= 2 ? _count : 0;
        _line.Width = _style.TrailWidth;
        _line.Color = _style.TrailColor;
    }
}

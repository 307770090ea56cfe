/// <summary>
/// A simple player for soaks: holds the stick in one direction for a second or two at a time,
/// mostly toward what a player goes for (behind the nearest living enemy, else the nearest loot,
/// else a coin), sometimes anywhere, and now and then stands still (loot is taken by standing
/// beside it). A leg that got nowhere is followed by a random one, which gets it off walls.
/// It wins some levels and loses some, which is what a soak needs; its choices come from its own
/// seeded random numbers, so it leaves the game's random sequence alone.
/// </summary>
public sealed class WanderingDriver(int seed = 1) : ISoakDriver
{
    /// <summary>Where the finger comes down; the stick is pushed from here.</summary>
    public static readonly Vector2 Touch = new(400, 300);
    const float Push = 50;
    const float LootReach = 1.2f;

    readonly RandomSource _rng = new(seed);
    Vector2 _direction;
    float _legLeft;
    bool _standing, _held, _wasStuck;
    Vector3 _legStart;

    public void BeginLevel(HeadlessHost host)
    {
        _legLeft = 0;
        _held = false;
        _wasStuck = false;
    }

    public void Drive(HeadlessHost host)
    {
        var player = Player.Instance;
        var level = Map.Instance?.CurrentLevel;
        if (!player.IsAlive() || !level.IsAlive()) return;
        var at = player!.Transform.Position;
        _legLeft -= host.FrameTime;
        // in a loot zone its bar fills while the player stands still: stand until it is taken
        if (player.Looting && !_standing) (_standing, _legLeft) = (true, 4f);
        if (_legLeft <= 0) NewLeg(at, level!);
        if (_standing)
        {
            Release(host);
            return;
        }
        if (!_held)
        {
            host.PointerPress(Touch);
            _held = true;
            return;
        }
        host.PointerMove(Touch + _direction * Push);
    }

    public void EndLevel(HeadlessHost host) => Release(host);

    void Release(HeadlessHost host)
    {
        if (!_held) return;
        host.PointerRelease();
        _held = false;
    }

    void NewLeg(Vector3 at, Level level)
    {
        bool stuck = !_standing && Planar(at, _legStart) < 0.2f;
        _legStart = at;
        _legLeft = _rng.Range(0.6f, 2f);
        var loot = Nearest(level.AllLoot, at);
        if (loot != null && Planar(loot.Transform.Position, at) < LootReach && _rng.NextFloat() < 0.8f)
        {
            _standing = true;
            _legLeft = 2.5f;
            return;
        }
        float roll = _rng.NextFloat();
        _standing = roll < 0.1f;
        if (_standing) return;
        if (stuck && !_wasStuck || roll < 0.35f) _direction = RandomDirection();
        else _direction = Toward(Target(level, at) - at);
        _wasStuck = stuck;
    }

    Vector3 Target(Level level, Vector3 at)
    {
        EnemyCore? enemy = null;
        float best = float.MaxValue;
        foreach (var e in level.AllEnemies)
        {
            if (!e.IsAlive() || e.MyStatus == EnemyCore.Status.Dead) continue;
            float d = Planar(e.Transform.Position, at);
            if (d < best) (best, enemy) = (d, e);
        }
        if (enemy != null)
        {
            var p = enemy.Transform.Position;
            return best > 1.6f ? p - enemy.Transform.Forward * 1.2f : p;
        }
        var loot = Nearest(level.AllLoot, at);
        if (loot != null) return loot.Transform.Position;
        var coin = World.Current.Scene.FindFirst<Money>();
        return coin != null ? coin.Transform.Position : at;
    }

    static T? Nearest<T>(IReadOnlyList<T> items, Vector3 at) where T : Component
    {
        T? found = null;
        float best = float.MaxValue;
        foreach (var item in items)
        {
            if (!item.IsAlive()) continue;
            float d = Planar(item.Transform.Position, at);
            if (d < best) (best, found) = (d, item);
        }
        return found;
    }

    Vector2 RandomDirection()
    {
        float a = _rng.NextFloat() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    // world x is the screen's x and world z its y: the camera looks along +z
    static Vector2 Toward(Vector3 d)
    {
        var v = new Vector2(d.X, d.Z);
        return v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : Vector2.Zero;
    }

    static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

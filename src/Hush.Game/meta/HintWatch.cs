/// <summary>
/// Watches one level for what the first-time hints teach and marks each hint learnt when the
/// player has done it: walked a little (steering), stood near a patrolling enemy for a while with
/// no enemy chasing (keeping out of the cones), struck an enemy unseen (which teaches the cones
/// too), stood in a bush, taken a loot item or weapon, lit a barrel. It also finds, for a hint,
/// the nearest thing it explains. Lists are kept and reused: nothing is allocated per frame.
/// </summary>
public sealed class HintWatch
{
    /// <summary>Metres walked from the start that count as having steered.</summary>
    public const float SteerDistance = 1.5f;
    /// <summary>Seconds of game time near a patrolling enemy, with none chasing, that teach the cones.</summary>
    public const float UnseenSeconds = 3f;
    /// <summary>How near (metres) to a patrolling enemy counts as "near" for the cones.</summary>
    public const float NearEnemy = 6f;

    readonly List<LootCore> _loot = new();
    readonly List<Barrel> _barrels = new();
    readonly List<Bush> _bushes = new();
    Level? _level;
    Vector3 _start;
    bool _started;
    int _lootCount;
    float _nearUnseen;

    /// <summary>A new level: its start point and its things.</summary>
    public void Begin(Level level)
    {
        _level = level;
        _started = false;
        _nearUnseen = 0;
        Collect(level);
        _lootCount = _loot.Count;
    }

    public void Look(Level level, Player player)
    {
        var at = player.Transform.Position;
        if (!_started) (_start, _started) = (at, true);
        Collect(level);

        if (Flat(at - _start) >= SteerDistance) HintMemory.Learn(HintKind.Steer);
        if (player.StealthKillMode)
        {
            HintMemory.Learn(HintKind.StrikeFromBehind);
            HintMemory.Learn(HintKind.KeepOutOfCones);
        }
        WatchCones(level, at);
        if (InBush(at)) HintMemory.Learn(HintKind.HideInBush);
        bool taken = _loot.Count < _lootCount;
        foreach (var item in _loot) taken |= item._used;
        _lootCount = _loot.Count;
        if (taken) HintMemory.Learn(HintKind.TakeLoot);
        foreach (var barrel in _barrels)
            if (barrel._used) HintMemory.Learn(HintKind.LightBarrel);
    }

    void WatchCones(Level level, Vector3 at)
    {
        var enemies = level.AllEnemies;
        bool near = false;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            if (enemy.MyStatus == EnemyCore.Status.Awake) { _nearUnseen = 0; return; }
            near |= enemy.MyStatus == EnemyCore.Status.Patrol && Flat(enemy.Transform.Position - at) <= NearEnemy;
        }
        if (!near) return;
        _nearUnseen += Time.Delta;
        if (_nearUnseen >= UnseenSeconds) HintMemory.Learn(HintKind.KeepOutOfCones);
    }

    /// <summary>The nearest thing a hint explains and the point its label stands over; false when the level has none.</summary>
    public bool Nearest(HintKind kind, Vector3 from, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.MaxValue;
        switch (kind)
        {
            case HintKind.KeepOutOfCones:
            case HintKind.StrikeFromBehind:
                return NearestEnemy(kind, from, ref point, ref distance);
            case HintKind.HideInBush:
                foreach (var bush in _bushes) Consider(bush.Transform.Position, from, ref point, ref distance);
                break;
            case HintKind.TakeLoot:
                foreach (var item in _loot)
                    if (!item._used) Consider(item.Transform.Position, from, ref point, ref distance);
                break;
            case HintKind.LightBarrel:
                // the label goes where the player must stand: the wick's disc, which may lie away from the barrel
                foreach (var barrel in _barrels)
                    if (!barrel._used && barrel._wickZone.IsAlive())
                        Consider(barrel._wickZone.Transform.Position, from, ref point, ref distance);
                break;
        }
        return distance < float.MaxValue;
    }

    bool NearestEnemy(HintKind kind, Vector3 from, ref Vector3 point, ref float distance)
    {
        if (_level == null) return false;
        var enemies = _level.AllEnemies;
        EnemyCore? nearest = null;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive() || enemy.MyStatus != EnemyCore.Status.Patrol) continue;
            float d = Flat(enemy.Transform.Position - from);
            if (d < distance) (nearest, distance) = (enemy, d);
        }
        if (nearest == null) return false;
        point = nearest.Transform.Position;
        // the cones hint stands over the middle of the cone, the strike hint over the enemy
        var cone = nearest.Vision;
        if (kind == HintKind.KeepOutOfCones && cone.IsAlive())
        {
            var forward = cone.Transform.Forward;
            forward.Y = 0;
            if (forward.LengthSquared() > 1e-6f) point += Vector3.Normalize(forward) * (0.5f * cone.vision_range);
        }
        return true;
    }

    static void Consider(Vector3 candidate, Vector3 from, ref Vector3 point, ref float distance)
    {
        float d = Flat(candidate - from);
        if (d < distance) (point, distance) = (candidate, d);
    }

    bool InBush(Vector3 at)
    {
        foreach (var bush in _bushes)
        {
            var box = bush.Entity.GetComponent<BoxCollider>();
            if (box == null) continue;
            var local = bush.Transform.InverseTransformPoint(at) - box.Center;
            if (MathF.Abs(local.X) <= box.Size.X * 0.5f && MathF.Abs(local.Z) <= box.Size.Z * 0.5f) return true;
        }
        return false;
    }

    void Collect(Level level)
    {
        _loot.Clear();
        _barrels.Clear();
        _bushes.Clear();
        level.Entity.GetComponentsInChildren(false, _loot);
        level.Entity.GetComponentsInChildren(false, _barrels);
        level.Entity.GetComponentsInChildren(false, _bushes);
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

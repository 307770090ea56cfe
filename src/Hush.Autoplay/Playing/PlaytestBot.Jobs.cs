namespace Hush.Autoplay;

/// <summary>The bot's choice of job each time it thinks, and how each job picks where to go.</summary>
public sealed partial class PlaytestBot
{
    /// <summary>Guesses the fans ahead, plans from where the character stands, and picks what to do and where to steer.</summary>
    void Think()
    {
        var grid = _grid!;
        var me = View.PlayerPosition;
        _sight.Build(grid, View, _tracker);
        MarkLitBarrels(grid);
        _planner.Plan(grid, _sight, me, allowAvoid: false);
        int here = _planner.Start;

        // someone is after the character: stand and fight while health allows, else run
        EnemySighting? chaser = null;
        float chaserD = float.MaxValue;
        int chasers = 0;
        foreach (var e in View.Enemies)
        {
            if (e.Look != ConeLook.Pursuing) continue;
            chasers++;
            float d = Flat(e.Position - me);
            if (d < chaserD) { chaserD = d; chaser = e; }
        }
        if (chaser != null && (View.PlayerHealth > 0.3f || chasers == 1))
        {
            SetJob(Job.Fight, chaser.Id, "fighting a pursuer");
            SteerDirect(chaser.Position + _tracker.Velocity(chaser) * 0.2f, 1);
            return;
        }

        bool danger = here >= 0 && (_sight.Bits[here] & SightField.Window(0, 0.6f)) != 0;
        // once running for cover, keep on until the spot is safe for the whole horizon
        if (_job == Job.Evade && here >= 0 && _sight.Bits[here] != 0) danger = true;
        foreach (var e in View.Enemies) if (e.Noticing) danger = true;
        if (danger || chaser != null)
        {
            if (TryKillNow()) return;
            if (DodgeInsideWickZone()) return;
            Evade(grid);
            return;
        }

        if (TryKillNow()) return;
        ChooseJob(grid);
    }

    /// <summary>
    /// Lighting a barrel: the bar fills while the character walks about inside the wick zone, so a
    /// fan coming over is dodged within the zone rather than by leaving it (which would restart the bar).
    /// </summary>
    bool DodgeInsideWickZone()
    {
        if (_job != Job.Barrel) return false;
        var me = View.PlayerPosition;
        foreach (var b in View.Barrels)
        {
            if (b.Id != _jobTarget || b.Lit || Flat(me - b.ZoneCentre) >= b.ZoneRadius) continue;
            var g = _grid!;
            int best = -1;
            float bestD = float.MaxValue;
            int r = (int)MathF.Ceiling(b.ZoneRadius / FloorGrid.Cell);
            int cx = (int)MathF.Floor((b.ZoneCentre.X - g.OriginX) / FloorGrid.Cell), cz = (int)MathF.Floor((b.ZoneCentre.Z - g.OriginZ) / FloorGrid.Cell);
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (!g.InBounds(x, z)) continue;
                    int i = g.Index(x, z);
                    if (!_planner.Reached(i) || Flat(g.Centre(i) - b.ZoneCentre) > b.ZoneRadius - 0.35f) continue;
                    float arrive = _planner.TimeTo(i);
                    if ((_sight.Bits[i] & SightField.Window(arrive - 0.3f, arrive + 0.9f)) != 0) continue;
                    if (_planner.Distance[i] < bestD) { bestD = _planner.Distance[i]; best = i; }
                }
            if (best < 0) return false;
            Doing = "lighting a barrel";
            SteerAlong(best, 0.1f);
            return true;
        }
        return false;
    }

    /// <summary>Close behind a patrolling enemy and out of every fan: go straight for it.</summary>
    bool TryKillNow()
    {
        var me = View.PlayerPosition;
        foreach (var e in View.Enemies)
        {
            if (e.Look != ConeLook.Patrolling) continue;
            float d = Flat(e.Position - me);
            if (d > KillReach) continue;
            // behind it: outside its fan with room to spare
            var to = me - e.ConeOrigin;
            to.Y = 0;
            float cos = to.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(to), e.ConeForward) : -1;
            if (cos > 0.2f) continue;
            if (!_grid!.LineWalkable(me, e.Position, true) && d > 1.2f) continue;
            SetJob(Job.Kill, e.Id, "stealth kill");
            SteerDirect(e.Position + _tracker.Velocity(e) * 0.3f, 1);
            return true;
        }
        return false;
    }

    void ChooseJob(FloorGrid grid)
    {
        var me = View.PlayerPosition;
        // inside a pick-up's zone while its bar fills (a step would pause it): keep still
        if (_job == Job.Loot)
            foreach (var l in View.Loot)
                if (l.Id == _jobTarget && l.BarShowing) { _steerAmount = 0; return; }
        if (_job == Job.Barrel)
            foreach (var b in View.Barrels)
                if (b.Id == _jobTarget && !b.Lit && Flat(me - b.ZoneCentre) < b.ZoneRadius - 0.15f) { _steerAmount = 0; return; }
        Job best = Job.None;
        long bestId = 0;
        int bestCell = -1;
        float bestCost = float.MaxValue;
        string bestWhat = "";

        void Offer(Job job, long id, int cell, float cost, string what)
        {
            if (cell < 0) return;
            if (job == _job && id == _jobTarget) cost -= SwitchMargin;
            if (cost < bestCost) { bestCost = cost; best = job; bestId = id; bestCell = cell; bestWhat = what; }
        }

        foreach (var b in View.Barrels)
        {
            if (b.Lit || b.ZoneRadius <= 0 || GroupNear(b.Position) < 2) continue;
            int cell = BestCellNear(b.ZoneCentre, b.ZoneRadius * 0.6f, stay: true);
            if (cell >= 0) Offer(Job.Barrel, b.Id, cell, _planner.Distance[cell] - 6, "lighting a barrel");
        }
        foreach (var l in View.Loot)
        {
            if (!l.Valuable) continue;
            int cell = BestCellNear(l.Position, LootStand, stay: true);
            if (cell >= 0) Offer(Job.Loot, l.Id, cell, _planner.Distance[cell] + 0.5f, "taking loot");
        }
        foreach (var e in View.Enemies)
        {
            if (e.Look != ConeLook.Patrolling) continue;
            var (cell, score) = AmbushCell(e);
            if (cell >= 0) Offer(Job.Kill, e.Id, cell, _planner.Distance[cell] * 0.5f + score, "creeping up behind an enemy");
        }
        for (int i = 0; i < View.Coins.Count; i++)
        {
            var c = View.Coins[i];
            if (GaveUpOn(c)) continue;
            int cell = BestCellNear(c, 0.4f, stay: false);
            if (cell >= 0) Offer(Job.Coin, CoinId(c), cell, _planner.Distance[cell] + 1f, "picking up a coin");
        }

        if (best == Job.None)
        {
            Wait(grid);
            return;
        }
        WatchCoinJob(best, bestId);
        SetJob(best, bestId, bestWhat);
        SteerAlong(bestCell, best is Job.Loot or Job.Barrel ? LootSettle : 0.25f);
    }

    const float LootSettle = 0.35f;

    /// <summary>
    /// Where to be to come up behind the enemy: the reachable cell nearest to a spot just behind
    /// one of its guessed places over the next seconds, reached about when it is there, and out of
    /// every fan for a while after arriving.
    /// </summary>
    (int Cell, float Score) AmbushCell(EnemySighting e)
    {
        var g = _grid!;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int k = 0; k < SightField.Slots; k++)
        {
            float t = k * SightField.SlotTime;
            var (pos, fwd) = _tracker.Predict(e, t);
            var behind = pos - fwd * BehindDistance;
            int r = (int)MathF.Ceiling(0.8f / FloorGrid.Cell);
            int cx = (int)MathF.Floor((behind.X - g.OriginX) / FloorGrid.Cell), cz = (int)MathF.Floor((behind.Z - g.OriginZ) / FloorGrid.Cell);
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (!g.InBounds(x, z)) continue;
                    int i = g.Index(x, z);
                    if (!_planner.Reached(i) || g.Avoid[i]) continue;
                    float off = Flat(g.Centre(i) - behind);
                    if (off > 0.8f) continue;
                    float arrive = _planner.TimeTo(i);
                    if ((_sight.Bits[i] & SightField.Window(arrive - 0.2f, arrive + 1.0f)) != 0) continue;
                    float score = off * 2 + MathF.Abs(arrive - t) * 0.5f;
                    if (score < bestScore) { bestScore = score; best = i; }
                }
        }
        return (best, bestScore);
    }

    /// <summary>Enemies whose watched beat keeps them inside a barrel's blast.</summary>
    int GroupNear(Vector3 barrel)
    {
        int n = 0;
        foreach (var e in View.Enemies)
        {
            if (e.Look != ConeLook.Patrolling) continue;
            bool inside = Flat(e.Position - barrel) < BlastRadius - 0.4f;
            for (float t = 0.5f; inside && t <= SightField.Horizon; t += 0.5f)
                inside = Flat(_tracker.Predict(e, t).Position - barrel) < BlastRadius - 0.4f;
            if (inside) n++;
        }
        return n;
    }

    /// <summary>The reachable cell within `radius` of the point that the planner reaches soonest; with `stay` also safe to stand on.</summary>
    int BestCellNear(Vector3 point, float radius, bool stay)
    {
        var g = _grid!;
        int r = (int)MathF.Ceiling(radius / FloorGrid.Cell);
        int cx = (int)MathF.Floor((point.X - g.OriginX) / FloorGrid.Cell), cz = (int)MathF.Floor((point.Z - g.OriginZ) / FloorGrid.Cell);
        int best = -1;
        float bestD = float.MaxValue;
        for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (!g.InBounds(x, z)) continue;
                int i = g.Index(x, z);
                if (!_planner.Reached(i) || g.Avoid[i]) continue;
                var c = g.Centre(i);
                float off = Flat(c - point);
                if (off > radius) continue;
                if (stay && !_planner.SafeToStay(_sight, i)) continue;
                float d = _planner.Distance[i] + off * 0.5f;
                if (d < bestD) { bestD = d; best = i; }
            }
        return best;
    }

    void Wait(FloorGrid grid)
    {
        int here = _planner.Start;
        // a bush close by is the best place to wait; else stay put while it is safe
        int bush = -1;
        float bushD = 3.5f;
        for (int i = 0; i < grid.Count; i++)
        {
            if (grid.Bush[i] == 0 || !_planner.Reached(i) || _planner.Distance[i] >= bushD) continue;
            if (!_planner.SafeToStay(_sight, i)) continue;
            bushD = _planner.Distance[i];
            bush = i;
        }
        if (bush >= 0)
        {
            SetJob(Job.Wait, 0, "waiting in a bush");
            SteerAlong(bush, 0.2f);
            return;
        }
        if (here >= 0 && _planner.SafeToStay(_sight, here))
        {
            SetJob(Job.Wait, 0, "waiting for an opening");
            _steerAmount = 0;
            return;
        }
        Evade(grid);
    }

    /// <summary>To the nearest cell no fan will reach (a bush counts extra), across noisy ground if it must.</summary>
    void Evade(FloorGrid grid)
    {
        int best = BestHideout(grid);
        if (best < 0)
        {
            _planner.Plan(grid, _sight, View.PlayerPosition, allowAvoid: true);
            best = BestHideout(grid);
        }
        SetJob(Job.Evade, 0, "getting out of sight");
        if (best >= 0) { SteerAlong(best, 0.1f); return; }
        // nowhere safe is reachable: run from the nearest fan
        EnemySighting? near = null;
        float nd = float.MaxValue;
        foreach (var e in View.Enemies)
        {
            float d = Flat(e.Position - View.PlayerPosition);
            if (d < nd) { nd = d; near = e; }
        }
        if (near != null) SteerDirect(View.PlayerPosition + (View.PlayerPosition - near.Position), 1);
    }

    int BestHideout(FloorGrid grid)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < grid.Count; i++)
        {
            if (!_planner.Reached(i) || !_planner.SafeToStay(_sight, i)) continue;
            float d = _planner.Distance[i] - (grid.Bush[i] != 0 ? 1f : 0);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void MarkLitBarrels(FloorGrid grid)
    {
        foreach (var b in View.Barrels)
        {
            if (!b.Lit) continue;
            for (int i = 0; i < grid.Count; i++)
                if (Flat(grid.Centre(i) - b.Position) < BlastKeepOut) _sight.Bits[i] = 0xFF;
        }
    }

    // A coin can come to rest where the character cannot touch it (on a rack, in a corner behind a
    // body): after chasing the same coin this long, leave it and go on with the level.
    const float CoinPatience = 6f;
    readonly List<Vector3> _coinsGivenUp = new();
    long _coinChased = -1;
    float _coinChasedSince;

    static long CoinId(Vector3 c) => 1 + (long)MathF.Round(c.X * 10) * 100000 + (long)MathF.Round(c.Z * 10);

    bool GaveUpOn(Vector3 coin)
    {
        foreach (var g in _coinsGivenUp)
            if (Flat(g - coin) < 0.5f) return true;
        return false;
    }

    void WatchCoinJob(Job best, long id)
    {
        if (best != Job.Coin) { _coinChased = -1; return; }
        if (id != _coinChased) { _coinChased = id; _coinChasedSince = _now; return; }
        if (_now - _coinChasedSince < CoinPatience) return;
        foreach (var c in View.Coins)
            if (CoinId(c) == id) _coinsGivenUp.Add(c);
        _coinChased = -1;
    }
}

namespace Hush.Autoplay;

/// <summary>
/// Plays the game from a player's seat: each frame it looks at the screen (GameView), decides, and
/// moves its finger (Hand). It starts a level with a press, taps Next or Restart on the windows when
/// asked to go on, and in play picks one job at a time: kill a patrolling enemy from behind, take a
/// valuable, light a barrel whose blast would catch a group, pick up a dropped coin, or wait where
/// no fan will reach (a bush when one is near). It steps out of any fan that is about to reach it
/// and fights whoever has taken up the chase. Decisions are planned on the bot's own floor grid
/// against the fans guessed a couple of seconds ahead.
/// </summary>
public sealed class PlaytestBot
{
    const int ThinkEvery = 3;
    const float KillReach = 1.75f, BehindDistance = 0.95f, LootStand = 0.75f;
    const float BlastRadius = 3f, BlastKeepOut = 4.2f;
    const float SwitchMargin = 1.5f;

    public GameView View { get; } = new();
    public Hand Hand { get; } = new();
    /// <summary>Tap Next after a win and Restart after a loss (a session of levels); otherwise stop at the window.</summary>
    public bool GoOn { get; set; }

    /// <summary>Times an enemy's dial or fan showed it noticing or chasing the character, this level.</summary>
    public int TimesNoticed { get; private set; }
    public bool Won => View.Complete.Shown;
    public bool Lost => View.Fail.Shown;
    /// <summary>What the bot is doing, for the window's caption and for debugging.</summary>
    public string Doing { get; private set; } = "";

    readonly EnemyTracker _tracker = new();
    readonly SightField _sight = new();
    readonly RoutePlanner _planner = new();
    readonly Dictionary<long, bool> _noticing = new();
    readonly Dictionary<long, int> _failedApproach = new();
    FloorGrid? _grid;
    long _levelId;
    int _frame;
    bool _anchored;

    // the job in hand
    enum Job { None, Kill, Loot, Barrel, Coin, Wait, Evade, Fight }
    Job _job;
    long _jobTarget;
    Vector3 _steerAt;
    float _steerAmount;

    /// <summary>One frame: look, decide, and set the pointer for the coming tick.</summary>
    public void Update(World world)
    {
        var prev = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try { UpdateCurrent(world); }
        finally { if (prev != null) World.Current = prev; }
    }

    void UpdateCurrent(World world)
    {
        _frame++;
        View.Look(world);
        if (!_anchored) { Hand.ChooseAnchor(world); _anchored = true; }
        if (View.LevelLoaded && View.LevelId != _levelId) StartLevel();
        CountNotices();

        if (View.Complete.Shown || View.Fail.Shown)
        {
            _job = Job.None;
            var w = View.Complete.Shown ? View.Complete : View.Fail;
            if (GoOn && w.Button != Vector2.Zero && !Hand.Tapping && _frame % 20 == 0) Hand.Tap(w.Button);
            else if (!Hand.Tapping) Hand.Release();
        }
        else if (!View.LevelLoaded || View.ShieldDown)
        {
            Doing = View.ShieldDown ? "walking into the bunker" : "";
            Hand.Release();
        }
        else if (View.Menu.Shown)
        {
            Doing = "starting";
            // the first press starts play and also brings up the joystick under the finger
            Hand.Release();
            if (_frame % 2 == 0) Hand.Steer(Vector3.Zero, 0);
        }
        else Play(world);
        Hand.Apply(world);
    }

    void StartLevel()
    {
        _levelId = View.LevelId;
        _tracker.Clear();
        _noticing.Clear();
        _failedApproach.Clear();
        _grid = FloorGrid.Build(View);
        TimesNoticed = 0;
        _job = Job.None;
    }

    void CountNotices()
    {
        foreach (var e in View.Enemies)
        {
            bool now = e.Noticing || e.Look == ConeLook.Pursuing;
            _noticing.TryGetValue(e.Id, out bool before);
            if (now && !before) TimesNoticed++;
            _noticing[e.Id] = now;
        }
    }

    void Play(World world)
    {
        float now = (float)world.Clock.Elapsed;
        _tracker.Observe(View, now);
        if (_grid == null) return;
        if (_frame % ThinkEvery == 0 || _job == Job.None) Think();
        Move();
    }

    void Move()
    {
        var me = View.PlayerPosition;
        var d = _steerAt - me;
        d.Y = 0;
        bool pushing = _steerAmount > 0.5f && d.LengthSquared() >= 1e-4f;
        if (Stuck(me, pushing)) d = new Vector3(-d.Z, 0, d.X) * _sidestep;
        if (_steerAmount <= 0 || d.LengthSquared() < 1e-4f) { Hand.Steer(Vector3.Zero, 0); return; }
        Hand.Steer(d, _steerAmount);
    }

    // Pushing hard for a while without getting anywhere (caught on a corner or another body): step aside briefly.
    const int StuckFrames = 150, SidestepFrames = 30;
    Vector3 _pushedFrom;
    int _pushing, _sidestepLeft;
    float _sidestep = 1;

    bool Stuck(Vector3 me, bool pushing)
    {
        if (_sidestepLeft > 0) { _sidestepLeft--; return true; }
        if (!pushing) { _pushing = 0; return false; }
        if (_pushing == 0) _pushedFrom = me;
        if (++_pushing < StuckFrames) return false;
        bool moved = Flat(me - _pushedFrom) > 0.3f;
        _pushing = 0;
        if (moved) return false;
        _sidestepLeft = SidestepFrames;
        _sidestep = -_sidestep;
        return true;
    }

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
        foreach (var c in View.Coins)
        {
            int cell = BestCellNear(c, 0.4f, stay: false);
            if (cell >= 0) Offer(Job.Coin, 0, cell, _planner.Distance[cell] + 1f, "picking up a coin");
        }

        if (best == Job.None)
        {
            Wait(grid);
            return;
        }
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

    void SetJob(Job job, long target, string what)
    {
        _job = job;
        _jobTarget = target;
        Doing = what;
    }

    void SteerDirect(Vector3 at, float amount)
    {
        _steerAt = at;
        _steerAmount = amount;
    }

    /// <summary>Along the planned route to the cell, easing off over the last stretch so the character settles on it.</summary>
    void SteerAlong(int cell, float settle)
    {
        var me = View.PlayerPosition;
        var goal = _grid!.Centre(cell);
        float left = Flat(goal - me);
        if (left <= settle && (_job is Job.Loot or Job.Barrel or Job.Wait or Job.Evade))
        {
            _steerAmount = 0;
            _steerAt = me;
            return;
        }
        _steerAt = _planner.SteerPoint(cell, me);
        _steerAmount = left < 0.6f ? MathF.Max(0.35f, left / 0.6f) : 1;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

namespace Hush.Autoplay;

/// <summary>
/// A player who does not care about being seen, to measure how much danger a level holds: each
/// time it thinks it picks the nearest thing left to do by the walk there (an enemy to strike by
/// running into it, or a valuable to stand on until it is taken) and takes the shortest way, over
/// noisy ground and past alarm bells alike. It never waits, hides or steps out of a fan; once the
/// goals are met the character walks into the finish by itself. Same seat as the playtest bot: it
/// sees only through GameView and moves only its Hand.
/// </summary>
public sealed class CarelessRunner
{
    const int ThinkEvery = 4;
    const float LootStand = 0.45f, CloseIn = 1.6f, SwitchMargin = 1f;

    public GameView View { get; } = new();
    public Hand Hand { get; } = new();

    /// <summary>Times an enemy's dial or fan showed it noticing or chasing the character, this level.</summary>
    public int TimesNoticed => _notices.Times;
    public string Doing { get; private set; } = "";

    readonly SightField _noFans = new();
    readonly RoutePlanner _planner = new();
    readonly NoticeCounter _notices = new();
    FloorGrid? _grid;
    long _levelId, _target;
    int _frame;
    Vector2 _anchoredFor;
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
        if (View.ScreenSize != _anchoredFor && !Hand.Held) { Hand.ChooseAnchor(world, View); _anchoredFor = View.ScreenSize; }
        if (View.LevelLoaded && View.LevelId != _levelId) StartLevel();
        _notices.Count(View);

        if (View.PauseShown || View.Complete.Shown || View.Fail.Shown || !View.LevelLoaded || View.ShieldDown)
        {
            Doing = View.ShieldDown ? "walking into the bunker" : "";
            Hand.Release();
        }
        else if (View.Menu.Shown)
        {
            Doing = "starting";
            Hand.Release();
            if (_frame % 2 == 0) Hand.Steer(Vector3.Zero, 0);
        }
        else
        {
            if (_frame % ThinkEvery == 0) Think();
            if (_steerAmount <= 0) Hand.Steer(Vector3.Zero, 0);
            else Hand.Steer(_steerAt - View.PlayerPosition, _steerAmount);
        }
        Hand.Apply(world);
    }

    void StartLevel()
    {
        _levelId = View.LevelId;
        _notices.Reset();
        _grid = FloorGrid.Build(View);
        _noFans.Blank(_grid);
        _target = 0;
    }

    void Think()
    {
        var grid = _grid!;
        var me = View.PlayerPosition;
        _planner.Plan(grid, _noFans, me, allowAvoid: true, heedless: true);

        // standing on a valuable while its bar fills: a step would pause it
        foreach (var l in View.Loot)
            if (l.Id == _target && l.BarShowing && Flat(l.Position - me) < LootStand + 0.3f) { Stand("taking loot"); return; }

        long best = 0;
        int bestCell = -1;
        float bestCost = float.MaxValue;
        bool bestIsEnemy = false;
        Vector3 bestAt = default;
        foreach (var e in View.Enemies)
        {
            int cell = grid.NearestWalkable(e.Position);
            if (!_planner.Reached(cell)) continue;
            float cost = _planner.Distance[cell] - (e.Id == _target ? SwitchMargin : 0);
            if (cost < bestCost) { bestCost = cost; best = e.Id; bestCell = cell; bestIsEnemy = true; bestAt = e.Position; }
        }
        foreach (var l in View.Loot)
        {
            if (!l.Valuable) continue;
            int cell = grid.NearestWalkable(l.Position);
            if (!_planner.Reached(cell)) continue;
            float cost = _planner.Distance[cell] - (l.Id == _target ? SwitchMargin : 0);
            if (cost < bestCost) { bestCost = cost; best = l.Id; bestCell = cell; bestIsEnemy = false; bestAt = l.Position; }
        }
        if (bestCell < 0) { _target = 0; Stand("nothing left in reach"); return; }
        _target = best;

        float left = Flat(bestAt - me);
        if (bestIsEnemy)
        {
            Doing = "running at an enemy";
            // close by in the open: straight into it, and the character's own swing does the rest
            _steerAt = left < CloseIn && grid.LineWalkable(me, bestAt, true) ? bestAt : _planner.SteerPoint(bestCell, me);
            _steerAmount = 1;
            return;
        }
        if (left <= LootStand) { Stand("taking loot"); return; }
        Doing = "running to loot";
        _steerAt = _planner.SteerPoint(bestCell, me);
        _steerAmount = left < 0.8f ? MathF.Max(0.35f, left / 0.8f) : 1;
    }

    void Stand(string what)
    {
        Doing = what;
        _steerAmount = 0;
        _steerAt = View.PlayerPosition;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

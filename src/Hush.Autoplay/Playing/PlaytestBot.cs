namespace Hush.Autoplay;

/// <summary>
/// Plays the game from a player's seat: each frame it looks at the screen (GameView), decides, and
/// moves its finger (Hand). It starts a level with a press, taps Next or Restart on the windows when
/// asked to go on, and in play picks one job at a time: kill a patrolling enemy from behind, take a
/// valuable, light a barrel whose blast would catch a group, pick up a dropped coin, or wait where
/// no fan will reach (a bush when one is near). It steps out of any fan that is about to reach it
/// and fights whoever has taken up the chase. Decisions are planned on the bot's own floor grid
/// against the fans guessed a couple of seconds ahead (the choice of job is in PlaytestBot.Jobs.cs).
/// </summary>
public sealed partial class PlaytestBot
{
    const int ThinkEvery = 4;
    const float KillReach = 1.75f, BehindDistance = 0.95f, LootStand = 0.75f;
    const float BlastRadius = 3f, BlastKeepOut = 4.2f;
    const float SwitchMargin = 1.5f;

    public GameView View { get; } = new();
    public Hand Hand { get; } = new();
    /// <summary>Tap Next after a win and Restart after a loss (a session of levels); otherwise stop at the window.</summary>
    public bool GoOn { get; set; }

    /// <summary>Times an enemy's dial or fan showed it noticing or chasing the character, this level.</summary>
    public int TimesNoticed => _notices.Times;
    public bool Won => View.Complete.Shown;
    public bool Lost => View.Fail.Shown;
    /// <summary>What the bot is doing, for the window's caption and for debugging.</summary>
    public string Doing { get; private set; } = "";

    readonly EnemyTracker _tracker = new();
    readonly SightField _sight = new();
    readonly RoutePlanner _planner = new();
    readonly NoticeCounter _notices = new();
    FloorGrid? _grid;
    long _levelId;
    int _frame;
    Vector2 _anchoredFor;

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
        // a new window size moves the open screen; the finger moves with it while lifted
        if (View.ScreenSize != _anchoredFor && !Hand.Held) { Hand.ChooseAnchor(world, View); _anchoredFor = View.ScreenSize; }
        if (View.LevelLoaded && View.LevelId != _levelId) StartLevel();
        _notices.Count(View);

        if (View.PauseShown)
        {
            // the game is paused under the menu: lift the finger and wait for whoever paused it
            Doing = "paused";
            Hand.Release();
        }
        else if (View.Complete.Shown || View.Fail.Shown)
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
        _notices.Reset();
        _grid = FloorGrid.Build(View);
        _job = Job.None;
        _coinsGivenUp.Clear();
        _coinChased = -1;
    }

    float _now;

    void Play(World world)
    {
        float now = (float)world.Clock.Elapsed;
        _now = now;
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

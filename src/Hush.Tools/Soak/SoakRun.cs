using System.Globalization;

/// <summary>
/// Plays every level in a loop, headless, for a stretch of game time, through the session's own
/// flow: the menu tap, play by a driver, then Next on the complete window or Restart on the fail
/// window (an attempt still going at the time limit is restarted from the pause menu). At every
/// level start, once the load has settled at the menu, it checks that the entities and components
/// are those of the level's first load (nothing leaks from earlier levels or attempts), and
/// records the managed heap after a full collection; after the run it checks the heap stayed flat.
/// Any exception, and any log line that is not one of the game's routine lines, is a problem.
/// Progress lives in memory only: the player's own progress is never touched.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Time at the menu before the counts are taken: reward texts (2 s) and effects of the last attempt are gone by then.</summary>
    public const float SettleSeconds = 3f;
    /// <summary>By default an attempt still going after this much game time is given up and restarted.</summary>
    public const float DefaultAttemptLimit = 240f;
    /// <summary>How far the heap at a level's start may rise above the warm start, and how much its trend may add over the run.</summary>
    public const long HeapBound = 4L << 20;

    const string NextButton = "UI/Windows/Complete/Panel/Next";
    const string RestartButton = "UI/Windows/Fail/Panel/Restart";
    const string PauseRestartButton = "Pause/Content/Panel/Main/Restart";

    // What the game writes in ordinary play; any other line is a fault worth a look.
    static readonly string[] RoutineLines =
    [
        "Level start", "SendLevelComplete", "SendLevelFail", "Sent AppMetrica event!", "EnemyDied. Remain ",
        "Loot collected. Remain ", "Sound money!!", "Colliders count = ", "Animation time: ",
    ];

    readonly ISoakDriver _driver;
    readonly double _seconds;
    readonly Action<string> _output;
    readonly int _seed;
    readonly float _attemptLimit;
    readonly InputRecorder? _recorder;
    HeadlessHost _host = null!;
    Entity _scene = null!;
    int _logChecked;
    SoakReport _report = null!;
    // the template of each heap figure, in step with the report's Heap
    readonly List<int> _heapTemplates = new();

    /// <param name="recorder">Records the whole soak (added before the scene loads), so a replay can check it ends the same.</param>
    public SoakRun(ISoakDriver driver, double gameSeconds, Action<string>? output = null, int seed = 1,
        float attemptLimit = DefaultAttemptLimit, InputRecorder? recorder = null)
    {
        _recorder = recorder;
        _attemptLimit = attemptLimit;
        _driver = driver;
        _seconds = gameSeconds;
        _output = output ?? (_ => { });
        _seed = seed;
    }

    /// <summary>The data folder the soak's world writes its progress and log into; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }

    double Elapsed => _host.World.Clock.Elapsed;
    bool TimeUp => Elapsed >= _seconds;

    public SoakReport Run()
    {
        _report = new SoakReport();
        _heapTemplates.Clear();
        _logChecked = 0;
        using (_host = new HeadlessHost(seed: _seed, userDataPath: DataFolder, logToFile: DataFolder != null))
        {
            // a silent backend that keeps no list of every sound, or a long run would grow one
            _host.World.GetSystem<AudioSystem>().Backend = new SilentAudioBackend(record: false);
            if (_recorder != null) _host.World.AddSystem(_recorder);
            try
            {
                _scene = SessionReplay.Start(_host.World, SceneLoader.MainScene, []);
                foreach (var path in _host.World.Assets.List("Levels", ".json")) Resources.Load<Template>(path);
                CheckLog();
                while (!TimeUp && PlayOneAttempt()) { }
            }
            catch (Exception e)
            {
                string message = e.Message.ReplaceLineEndings(" ");
                _report.Problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{e.GetType().Name} at {Elapsed:0.0} s of game time: {message}"));
            }
            _report.GameSeconds = Elapsed;
            _report.EndHash = SessionState.Hash(_host.World);
            CheckHeap();
        }
        return _report;
    }

    /// <summary>One attempt from a settled menu to the window's button; false when the soak's time ran out first.</summary>
    bool PlayOneAttempt()
    {
        var ui = Interface.Instance!;
        Step(SettleSeconds);
        if (TimeUp) return false;
        int template = TemplateNumber();
        var counts = SoakCounts.Of(_host.World);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        CheckCounts(template, counts);
        _report.Heap.Add(heap);
        _heapTemplates.Add(template);
        if (_report.WarmIndex == 0 && _report.Heap.Count == 2) _report.WarmIndex = 1;

        _host.Tap(WanderingDriver.Touch);
        CheckLog();
        if (ui.GameStatus != Interface.StatusOfGame.Game)
            throw new InvalidOperationException($"Level_{template}: tapping the menu did not start play");
        _driver.BeginLevel(_host);
        double start = Elapsed;
        while (ui.GameStatus == Interface.StatusOfGame.Game && Elapsed - start < _attemptLimit && !TimeUp)
        {
            _driver.Drive(_host);
            Step();
        }
        _driver.EndLevel(_host);
        double took = Elapsed - start;
        if (ui.GameStatus == Interface.StatusOfGame.Game && TimeUp) return false;

        string outcome;
        if (ui.GameStatus == Interface.StatusOfGame.End)
        {
            bool won = ui.Windows.Complete.Opened;
            var window = won ? ui.Windows.Complete.Entity : ui.Windows.Fail.Entity;
            _host.StepUntil(() => window.ActiveInHierarchy, 600, won ? "the complete window shows" : "the fail window shows");
            Tap(won ? NextButton : RestartButton);
            if (won) _report.Won++; else _report.Lost++;
            outcome = won ? "won" : "lost";
        }
        else
        {
            var level = Map.Instance!.CurrentLevel!;
            outcome = string.Create(CultureInfo.InvariantCulture,
                $"unfinished ({level.AllEnemies.Count} enemies and {level.AllLoot.Count} loot left)");
            GiveUp();
            _report.Unfinished++;
        }
        _report.Played++;
        _report.LastCounts = counts;
        _output(string.Create(CultureInfo.InvariantCulture,
            $"level {_report.Played}: Level_{template} {outcome} in {took:0.0} s; {counts.Entities} entities, {counts.Components} components, heap {SoakReport.Mb(heap)} MB"));
        return true;
    }

    // The pause menu's Restart: Esc, then its button.
    void GiveUp()
    {
        _host.World.Input.SetKey(Key.Escape, true);
        Step();
        _host.World.Input.SetKey(Key.Escape, false);
        Step();
        Tap(PauseRestartButton);
    }

    void Tap(string path)
    {
        var rect = (_scene.Transform.Find(path)?.Entity.GetComponent<UIRect>())
            ?? throw new InvalidOperationException($"the scene has no button at '{path}'");
        _host.Tap(rect.ScreenRect.Center);
        CheckLog();
    }

    void CheckCounts(int template, SoakCounts counts)
    {
        if (!_report.Baselines.TryGetValue(template, out var baseline))
        {
            _report.Baselines[template] = counts;
            return;
        }
        if (!counts.SameObjects(baseline))
            _report.Problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"Level_{template} start {_report.Played + 1}: {counts.Entities} entities and {counts.Components} components, its first load had {baseline.Entities} and {baseline.Components}"));
    }

    int TemplateNumber()
    {
        string name = Map.Instance!.CurrentLevel!.Entity.Name;
        return int.TryParse(name.AsSpan(name.LastIndexOf('_') + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    void Step(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / _host.FrameTime);
        for (int i = 0; i < frames && !TimeUp; i++) Step();
    }

    void Step()
    {
        _host.Step();
        CheckLog();
    }

    void CheckLog()
    {
        var lines = _host.LogLines;
        for (; _logChecked < lines.Count; _logChecked++)
        {
            string line = lines[_logChecked];
            if (!IsRoutine(line))
                _report.Problems.Add(string.Create(CultureInfo.InvariantCulture, $"log at {Elapsed:0.0} s: {line}"));
        }
        // The captured log would grow for the whole run; what was checked is dropped.
        if (_logChecked > 1000)
        {
            _host.ClearLog();
            _logChecked = 0;
        }
    }

    static bool IsRoutine(string line)
    {
        foreach (var r in RoutineLines)
            if (line.StartsWith(r, StringComparison.Ordinal)) return true;
        return false;
    }

    // Every level template is loaded before the first start, so caches do not grow with the levels
    // reached. From the second start on (the first one's run filled the effect and sound caches),
    // no start may be above the first of them by more than the bound, nor may the fitted trend add
    // the bound over the run. Levels differ in size by far less than the bound.
    void CheckHeap()
    {
        var heap = _report.Heap;
        int warm = _report.WarmIndex;
        if (warm == 0 || warm >= heap.Count) return;
        for (int i = warm; i < heap.Count; i++)
        {
            long rise = heap[i] - heap[warm];
            if (rise > HeapBound)
            {
                _report.Problems.Add($"heap at start {i + 1} (Level_{_heapTemplates[i]}) is {SoakReport.Mb(rise)} MB above the warm start");
                return;
            }
        }
        int n = heap.Count - warm;
        if (n < 5) return;
        double mx = 0, my = 0;
        for (int i = warm; i < heap.Count; i++) { mx += i; my += heap[i]; }
        mx /= n; my /= n;
        double sxy = 0, sxx = 0;
        for (int i = warm; i < heap.Count; i++) { sxy += (i - mx) * (heap[i] - my); sxx += (i - mx) * (i - mx); }
        double trend = sxy / sxx * (n - 1);
        if (trend > HeapBound)
            _report.Problems.Add($"heap trend: {SoakReport.Mb((long)trend)} MB more over the run's level starts");
    }
}

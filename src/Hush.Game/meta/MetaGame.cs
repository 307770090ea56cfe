using System.Globalization;
using Tidewright.Analytics;
using Tidewright.Saves;

/// <summary>
/// The meta game's hub in the scene: owns the stars, statistics and wardrobe records, follows each
/// attempt at a level (was an enemy woken, was the player hurt, what loot was left, how long it took),
/// records the stars when a level is won, counts the statistics, and dresses each level's player in
/// what the wardrobe says. It listens to the static callback lists (level start, complete and fail,
/// enemies woken and killed, barrels lit, level loads); statistics reach the store at level ends and
/// when the application is paused, loses focus or quits.
/// </summary>
public sealed class MetaGame : Singleton<MetaGame>
{
    public MetaStore Store { get; private set; } = null!;
    public MetaProgress Progress { get; private set; } = null!;
    public ShopCatalog Catalog { get; private set; } = null!;
    public Wardrobe Wardrobe { get; private set; } = null!;
    public LevelGoalBook Goals { get; private set; } = null!;

    /// <summary>The attempt under way (or the last one, once it has ended).</summary>
    public LevelRun Run { get; private set; } = new();

    /// <summary>The template of the level loaded, -1 when it has no number.</summary>
    public int Template { get; private set; } = -1;

    /// <summary>The last win: its stars, and those of them that were new for the level.</summary>
    public int LastStars { get; private set; }
    public int LastNewStars { get; private set; }

    readonly List<LootCore> _startLoot = new();
    bool _playing;
    int _coinsSeen;
    float _unsavedSeconds;
    int _stealthKills, _openKills, _noticed, _barrels, _earned;

    readonly Action _onLoad;
    readonly Action<int> _onStart, _onComplete, _onFail;
    readonly Action<EnemyCore> _onAwake;
    readonly Action<EnemyCore, bool> _onDied;
    readonly Action<Barrel> _onLit;
    readonly Action _onDressChanged;

    public MetaGame()
    {
        _onLoad = LevelLoaded;
        _onStart = _ => LevelStarted();
        _onComplete = _ => LevelWon();
        _onFail = _ => LevelEnded();
        _onAwake = _ => { Run.Noticed = true; _noticed++; };
        _onDied = (_, stealth) => { if (stealth) _stealthKills++; else _openKills++; };
        _onLit = _ => _barrels++;
        _onDressChanged = DressPlayer;
    }

    public int LevelCount => Resources.Count("Levels");

    public override void OnCreate()
    {
        base.OnCreate();
        Store = new MetaStore(World.Store);
        Progress = new MetaProgress(Store);
        Catalog = ShopCatalog.Load();
        Wardrobe = new Wardrobe(Store, Catalog);
        Goals = LevelGoalBook.Load();
        Wardrobe.CheckStoredKeys();
        CheckStoredKeys();
        _coinsSeen = Saves.Coins;
        Map.LevelLoadEvent += _onLoad;
        Analytics.OnLevelStart += _onStart;
        Analytics.OnLevelComplete += _onComplete;
        Analytics.OnLevelFail += _onFail;
        EnemyCore.BecameAwake += _onAwake;
        EnemyCore.Died += _onDied;
        Barrel.Lit += _onLit;
        Wardrobe.Changed += _onDressChanged;
    }

    public override void OnDestroy()
    {
        Map.LevelLoadEvent -= _onLoad;
        Analytics.OnLevelStart -= _onStart;
        Analytics.OnLevelComplete -= _onComplete;
        Analytics.OnLevelFail -= _onFail;
        EnemyCore.BecameAwake -= _onAwake;
        EnemyCore.Died -= _onDied;
        Barrel.Lit -= _onLit;
        Wardrobe.Changed -= _onDressChanged;
    }

    /// <summary>Stars and statistics keys that name nothing the game keeps are refused once, each with one line.</summary>
    void CheckStoredKeys()
    {
        int count = LevelCount;
        foreach (var (key, value) in World.Store.Values)
        {
            if (key.StartsWith("Stars_", StringComparison.Ordinal))
            {
                if (int.TryParse(key.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < count) Progress.BestStars(n);
                else Store.Refuse(key, value, "names no level");
            }
            else if (key.StartsWith("Stat_", StringComparison.Ordinal)) Store.ReadCount(key);
        }
    }

    public override void OnFrame()
    {
        // coins only ever grow by play; purchases lower the balance and set the mark again
        int coins = Saves.Coins;
        if (coins > _coinsSeen) _earned += coins - _coinsSeen;
        _coinsSeen = coins;
        var ui = Interface.Instance;
        if (!_playing || !ui.IsAlive() || ui!.GameStatus != Interface.StatusOfGame.Game) return;
        Run.Seconds += Time.Delta;
        _unsavedSeconds += Time.Delta;
        var player = Player.Instance;
        if (player.IsAlive() && player!.Health < 100) Run.Damaged = true;
    }

    void LevelLoaded()
    {
        FlushStats();
        Run = new LevelRun();
        _playing = false;
        _startLoot.Clear();
        var level = Map.Instance?.CurrentLevel;
        Template = -1;
        if (level == null) return;
        string name = level.Name;
        // a user level copied from a shipped one keeps its root's name, yet earns that level no stars
        if (!UserLevelRun.Active && name.StartsWith("Level_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) Template = n;
        level.Entity.GetComponentsInChildren(includeInactive: false, _startLoot);
        DressPlayer();
    }

    void LevelStarted()
    {
        Run = new LevelRun();
        _playing = true;
    }

    void LevelWon()
    {
        // the finish can be entered twice; only the first entry is this attempt's result
        if (!_playing) return;
        _playing = false;
        int left = 0;
        foreach (var loot in _startLoot) if (loot.IsAlive() && !loot._used) left++;
        Run.LootLeft = left;
        LastStars = Run.StarsFor(Goal(Template));
        LastNewStars = Template >= 0 ? Progress.Record(Template, LastStars) : 0;
        Progress.Add(MetaProgress.Wins, 1);
        FlushStats();
    }

    void LevelEnded()
    {
        _playing = false;
        FlushStats();
    }

    /// <summary>Sets the result the complete window shows next, without recording anything (the UI check shows each star count).</summary>
    public void ShowResult(int stars)
    {
        LastStars = stars & StarSet.All;
        LastNewStars = 0;
    }

    public LevelGoal Goal(int template) => template >= 0 ? Goals.For(template) : LevelGoal.Default;

    /// <summary>The seconds played so far, whole seconds saved and the rest kept for later.</summary>
    public void FlushStats()
    {
        if (Store == null) return;
        int whole = (int)_unsavedSeconds;
        _unsavedSeconds -= whole;
        Progress.Add(MetaProgress.SecondsPlayed, whole);
        Progress.Add(MetaProgress.StealthKills, _stealthKills);
        Progress.Add(MetaProgress.OpenKills, _openKills);
        Progress.Add(MetaProgress.TimesNoticed, _noticed);
        Progress.Add(MetaProgress.BarrelsLit, _barrels);
        Progress.Add(MetaProgress.CoinsEarned, _earned);
        _stealthKills = _openKills = _noticed = _barrels = _earned = 0;
    }

    /// <summary>A statistic as it stands, counts not yet saved included.</summary>
    public int Stat(string key) => Progress.Count(key) + key switch
    {
        MetaProgress.StealthKills => _stealthKills,
        MetaProgress.OpenKills => _openKills,
        MetaProgress.TimesNoticed => _noticed,
        MetaProgress.BarrelsLit => _barrels,
        MetaProgress.CoinsEarned => _earned,
        MetaProgress.SecondsPlayed => (int)_unsavedSeconds,
        _ => 0,
    };

    public override void OnAppQuit() => FlushStats();

    public override void OnAppPause(bool paused)
    {
        if (paused) FlushStats();
    }

    public override void OnAppFocus(bool focused)
    {
        if (!focused) FlushStats();
    }

    /// <summary>Puts the worn cosmetics on the level's player and its weapon trail.</summary>
    void DressPlayer()
    {
        var level = Map.Instance?.CurrentLevel;
        var player = level?.Entity.GetComponentInChildren<Player>();
        if (player == null) return;
        var dresser = player.GetComponent<CharacterDresser>() ?? player.Entity.AddComponent<CharacterDresser>();
        dresser.Dress(Wardrobe);
        var trail = player.GetComponent<WeaponTrail>() ?? player.Entity.AddComponent<WeaponTrail>();
        trail.Style = Wardrobe.Worn(ShopItem.Kinds.Trail);
    }
}

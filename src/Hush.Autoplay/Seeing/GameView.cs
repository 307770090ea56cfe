namespace Hush.Autoplay;

/// <summary>
/// Everything the bot knows about the game, and the only code of the bot that looks at it: what a
/// player watching the screen could see. It reads, and never writes, the drawn scene: where the
/// characters stand and face, the fans the renderer draws in front of the enemies (their rims and
/// their colours, told apart by the colour legend of the settings in use), the noticing dial over
/// an enemy's head, loot and pick-up bars, barrels and their wick discs, bushes, coins, the level's
/// boxes and floor (for the bot's own route planning), the player's health bar, the HUD labels and
/// the windows on screen with their buttons, and whether a screen point is free of the interface. The game's component types serve only to recognise
/// what a thing on screen is (an enemy, a bush, a coin); no hidden state (statuses, timers, flags)
/// is read.
/// </summary>
public sealed class GameView
{
    public bool LevelLoaded;
    /// <summary>The level's template number, as the menu's level label and the debug panel name it.</summary>
    public string LevelName = "";
    public long LevelId;

    public Vector3 PlayerPosition;
    public Vector3 PlayerForward;
    /// <summary>The health bar's fill the last time it showed (1 until the first hit).</summary>
    public float PlayerHealth = 1;
    /// <summary>The finish's shield is gone: the level's goals are met and the character walks into the bunker by itself.</summary>
    public bool ShieldDown;

    public readonly List<EnemySighting> Enemies = new();
    public readonly List<LootSighting> Loot = new();
    public readonly List<BarrelSighting> Barrels = new();
    public readonly List<BoxSighting> Bushes = new();
    public readonly List<BoxSighting> NoisyGround = new();
    public readonly List<BoxSighting> AlarmZones = new();
    public readonly List<Vector3> Coins = new();
    /// <summary>Solid level boxes: the floor is every box whose top is near the ground, the rest are obstacles.</summary>
    public readonly List<BoxSighting> Solids = new();

    public string CoinsLabel = "";
    public int CoinsShown;
    public WindowSighting Menu, Complete, Fail;
    /// <summary>The stars lit on the complete window (gold, as against the dark ones not earned); they light one by one after it opens.</summary>
    public int StarsLit;
    /// <summary>The pause menu covers the game (someone pressed Escape, or the window lost focus).</summary>
    public bool PauseShown;
    public Vector2 ScreenSize;

    readonly Dictionary<long, EnemySighting> _enemyPool = new();
    readonly List<EnemyCore> _enemies = new();
    readonly List<LootCore> _loot = new();
    readonly List<Barrel> _barrels = new();
    readonly List<Bush> _bushes = new();
    readonly List<Money> _coins = new();
    readonly List<BoxCollider> _boxes = new();
    readonly List<NoiseZoneCore> _noise = new();
    readonly List<SignallingDevice> _alarms = new();

    /// <summary>Takes in the current frame.</summary>
    public void Look(World world)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try { LookAtCurrent(world); }
        finally { if (previous != null) World.Current = previous; }
    }

    void LookAtCurrent(World world)
    {
        ScreenSize = world.Input.ScreenSize;
        ReadWindows();
        var level = Map.Instance?.CurrentLevel;
        LevelLoaded = level.IsAlive();
        Enemies.Clear(); Loot.Clear(); Barrels.Clear(); Bushes.Clear(); Coins.Clear();
        NoisyGround.Clear(); AlarmZones.Clear();
        if (!LevelLoaded) return;
        var root = level!.Entity;
        if (root.Id != LevelId)
        {
            LevelId = root.Id;
            LevelName = root.Name;
            PlayerHealth = 1;
            ReadSolids(root);
        }
        ReadPlayer(level);
        ReadEnemies(root);
        ReadPickUps(root);
        ReadBarrels(root);
        ReadGround(root);
        _coins.Clear();
        world.Scene.FindAll(_coins);
        foreach (var c in _coins)
            if (c.Transform.Parent?.Entity.GetComponent<Player>() == null) Coins.Add(c.Transform.Position);
    }

    void ReadWindows()
    {
        var ui = Interface.Instance;
        var label = MoneyHolder.Instance?.Entity.GetComponentInChildren<UIText>();
        CoinsLabel = label?.Text ?? "";
        CoinsShown = ParseCount(CoinsLabel);
        var pause = PauseMenu.Instance;
        var content = pause?.Transform.Find("Content");
        PauseShown = content != null && content.Entity.ActiveInHierarchy;
        if (ui == null) { Menu = Complete = Fail = default; return; }
        Menu = Window(ui.Windows.Menu, null);
        Complete = Window(ui.Windows.Complete, "Panel/Next");
        StarsLit = Complete.Shown ? LitStars(ui.Windows.Complete) : 0;
        Fail = Window(ui.Windows.Fail, "Panel/Restart");
    }

    readonly List<UIGraphic> _under = new();

    /// <summary>No button, label or panel of the interface lies under the screen point.</summary>
    public bool OpenScreenAt(World world, Vector2 point)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try
        {
            _under.Clear();
            UIEvents.RaycastAll(point, _under);
            return _under.Count == 0;
        }
        finally { if (previous != null) World.Current = previous; }
    }

    static WindowSighting Window(WindowCore? window, string? button)
    {
        if (!window.IsAlive() || !window!.Entity.ActiveInHierarchy) return default;
        var rect = button == null ? null : window.Transform.Find(button)?.Entity.GetComponent<UIRect>();
        return new WindowSighting(true, rect?.ScreenRect.Center ?? Vector2.Zero);
    }

    static readonly string[] StarPaths = ["Panel/Star_L", "Panel/Star_M", "Panel/Star_R"];

    static int LitStars(WindowCore window)
    {
        int lit = 0;
        foreach (var path in StarPaths)
        {
            var star = window.Transform.Find(path)?.Entity.GetComponent<UIImage>();
            // a lit star is gold: far more red than blue; an unlit one is a grey blue
            if (star != null && star.Entity.ActiveInHierarchy && star.Color.R - star.Color.B > 0.3f) lit++;
        }
        return lit;
    }

    /// <summary>The digits of a label ("1,240" reads 1240); abbreviated large amounts read as far as they go.</summary>
    static int ParseCount(string text)
    {
        long v = 0;
        foreach (char c in text)
            if (c is >= '0' and <= '9') v = Math.Min(v * 10 + (c - '0'), int.MaxValue);
        return (int)v;
    }

    void ReadPlayer(Level level)
    {
        var player = Player.Instance;
        if (!player.IsAlive()) return;
        PlayerPosition = player!.Transform.Position;
        PlayerForward = player.Transform.Forward;
        var bar = player.Entity.GetComponentInChildren<HealthBar>(true)?.Transform.Find("Bar");
        if (bar != null && bar.Entity.ActiveInHierarchy)
        {
            var fill = bar.Find("Fill")?.Entity.GetComponent<UIImage>();
            if (fill != null) PlayerHealth = fill.FillAmount;
        }
        var shield = level.Bunker?.Transform.Find("Shield");
        ShieldDown = shield != null && !shield.Entity.ActiveInHierarchy;
    }

    void ReadEnemies(Entity root)
    {
        _enemies.Clear();
        root.GetComponentsInChildren(false, _enemies);
        var palette = Configuration.Data.VisionColors;
        foreach (var enemy in _enemies)
        {
            var cone = enemy.Vision;
            // A dead body has no fan: only living enemies are drawn with one.
            if (!cone.IsAlive() || !cone.Entity.ActiveInHierarchy) continue;
            var mesh = cone.Render.Mesh;
            if (mesh == null || mesh.VertexCount < 2) continue;
            if (!_enemyPool.TryGetValue(enemy.Entity.Id, out var seen))
                _enemyPool[enemy.Entity.Id] = seen = new EnemySighting { Id = enemy.Entity.Id };
            seen.Position = enemy.Transform.Position;
            seen.Forward = Flat(enemy.Transform.Forward);
            seen.ConeOrigin = cone.Transform.Position;
            seen.ConeForward = Flat(cone.Transform.Forward);
            int rays = mesh.VertexCount - 1;
            if (seen.ConeRim.Length != rays) seen.ConeRim = new Vector3[rays];
            var toWorld = cone.Transform.LocalToWorld;
            float longest = 0;
            for (int i = 0; i < rays; i++)
            {
                var local = mesh.Vertices[i + 1];
                longest = MathF.Max(longest, local.Length());
                seen.ConeRim[i] = Vector3.Transform(local, toWorld);
            }
            seen.ConeLength = longest;
            seen.Look = mesh.HasColors ? Classify(mesh.Colors[0], palette) : ConeLook.Patrolling;
            var dial = cone.Transform.Find("Indicator");
            seen.Noticing = dial != null && dial.Entity.ActiveInHierarchy;
            Enemies.Add(seen);
        }
    }

    static ConeLook Classify(Color c, Configuration.VisionColorPreset palette)
    {
        float d0 = Distance(c, palette.Default.Evaluate(0));
        float d1 = Distance(c, palette.Danger.Evaluate(0));
        float d2 = Distance(c, palette.Haunts.Evaluate(0));
        if (d2 <= d0 && d2 <= d1) return ConeLook.Pursuing;
        return d1 < d0 ? ConeLook.Searching : ConeLook.Patrolling;
    }

    static float Distance(Color a, Color b) =>
        (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);

    void ReadPickUps(Entity root)
    {
        _loot.Clear();
        root.GetComponentsInChildren(false, _loot);
        foreach (var item in _loot)
        {
            if (item.Entity.IsPendingDestroy) continue;
            // the bar is the image drawn with a fill; its parent shows and hides it
            var bar = FilledImage(item.Transform.Find("Progress"));
            bool showing = bar != null && bar.Entity.ActiveInHierarchy;
            float fill = showing ? bar!.FillAmount : 0;
            Loot.Add(new LootSighting(item.Entity.Id, item.Transform.Position, item is global::Loot, showing, fill));
        }
    }

    // The bar's filled image is the one drawn with a fill method.
    static UIImage? FilledImage(Transform? progress)
    {
        if (progress == null) return null;
        foreach (var img in progress.Entity.GetComponentsInChildren<UIImage>(true))
            if (img.FillMethod != UIFillMethod.None) return img;
        return null;
    }

    void ReadBarrels(Entity root)
    {
        _barrels.Clear();
        root.GetComponentsInChildren(false, _barrels);
        foreach (var barrel in _barrels)
        {
            var disc = barrel.Transform.Find("WickZone");
            bool lit = disc == null || !disc.Entity.ActiveInHierarchy;
            var centre = disc?.Position ?? barrel.Transform.Position;
            float radius = disc == null ? 0 : 0.5f * disc.LossyScale.X;
            Barrels.Add(new BarrelSighting(barrel.Entity.Id, barrel.Transform.Position, centre, radius, lit));
        }
    }

    void ReadGround(Entity root)
    {
        _bushes.Clear();
        root.GetComponentsInChildren(false, _bushes);
        foreach (var bush in _bushes)
            if (bush.Entity.GetComponent<BoxCollider>() is { } box) Bushes.Add(Box(box));
        _noise.Clear();
        root.GetComponentsInChildren(false, _noise);
        foreach (var patch in _noise)
            if (patch.Entity.GetComponent<BoxCollider>() is { } box) NoisyGround.Add(Box(box));
        _alarms.Clear();
        root.GetComponentsInChildren(false, _alarms);
        foreach (var alarm in _alarms)
            if (alarm.Entity.GetComponent<BoxCollider>() is { } box) AlarmZones.Add(Box(box));
    }

    void ReadSolids(Entity root)
    {
        Solids.Clear();
        _boxes.Clear();
        root.GetComponentsInChildren(false, _boxes);
        foreach (var box in _boxes)
            if (box.Entity.IsStatic && !box.IsTrigger && box.Enabled) Solids.Add(Box(box));
    }

    static BoxSighting Box(BoxCollider box)
    {
        var t = box.Transform;
        var scale = t.LossyScale;
        var size = new Vector3(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y), MathF.Abs(box.Size.Z * scale.Z));
        var centre = t.TransformPoint(box.Center);
        var right = Flat(t.Right);
        var forward = Flat(t.Forward);
        return new BoxSighting(new Vector2(centre.X, centre.Z), new Vector2(size.X, size.Z) * 0.5f,
            new Vector2(right.X, right.Z), new Vector2(forward.X, forward.Z), centre.Y - size.Y * 0.5f, centre.Y + size.Y * 0.5f);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }
}

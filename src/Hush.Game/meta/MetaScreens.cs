/// <summary>
/// The meta game's screens over the level menu: the LEVELS button and the level's three objectives
/// on the menu window, and the level map with its shop and statistics pages on a canvas of their own
/// (above the game's UI, below the pause menu). Pointer and touch press the buttons; arrows, W A S D
/// or the d-pad move a highlight between them, Enter, Space or the pad's A press it, and Esc or B go
/// back a page. On the menu window Enter, Space or A open the map. While a page is open (and in the
/// frame it closes) the level does not start and Esc does not open the pause menu.
/// </summary>
public sealed class MetaScreens : Singleton<MetaScreens>
{
    const int SortOrder = 20;
    static readonly Color FocusColor = new(1f, 1f, 1f, 0.28f);

    public MetaGame Game { get; private set; } = null!;
    public Entity CanvasRoot { get; private set; } = null!;
    public LevelMapPage Map { get; private set; } = null!;
    public ShopPage Shop { get; private set; } = null!;
    public StatsPage Stats { get; private set; } = null!;
    public UserLevelsPage UserLevels { get; private set; } = null!;
    public UIButton LevelsButton { get; private set; } = null!;
    public MetaPage? OpenPage { get; private set; }

    Canvas _canvas = null!;
    MenuGoals _menuGoals = null!;
    UIRect _focus = null!;
    UIButton? _focused;
    bool _keysUsed, _menuWasShown;
    long _closedFrame = -1;
    Action _onLoad = null!;

    public bool IsOpen => OpenPage != null;

    public Rect CanvasRect => _canvas.LocalRect;

    /// <summary>Screen pixels per reference unit.</summary>
    public float CanvasScale => _canvas.ScaleFactor;

    /// <summary>A meta screen takes the input of this frame: the level must not start from it.</summary>
    public static bool HoldsMenu
    {
        get
        {
            var s = Instance;
            if (!s.IsAlive()) return false;
            if (s!.IsOpen || s._closedFrame == Time.FrameCount) return true;
            var b = s.LevelsButton;
            return b.IsAlive() && b.Entity.ActiveInHierarchy && World.Current.Input.PointerHeld
                && b.Entity.GetComponent<UIRect>()!.ScreenRect.Contains(World.Current.Input.PointerPosition);
        }
    }

    /// <summary>A page of the level map is up.</summary>
    public static bool AnyOpen
    {
        get
        {
            var s = Instance;
            return s.IsAlive() && s!.IsOpen;
        }
    }

    /// <summary>Esc and B belong to the open meta screen (the pause menu leaves them alone).</summary>
    public static bool TakesBack
    {
        get
        {
            var s = Instance;
            return s.IsAlive() && (s!.IsOpen || s._closedFrame == Time.FrameCount);
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Game = GetComponent<MetaGame>()!;
        var root = new Entity("MetaCanvas", Entity) { Layer = MetaUI.UILayer };
        _canvas = root.AddComponent<Canvas>();
        _canvas.ReferenceResolution = new Vector2(1080, 1080);
        _canvas.MatchMode = CanvasMatchMode.Expand;
        _canvas.SortOrder = SortOrder;
        CanvasRoot = root;
        root.AddComponent<EndlessBanner>();
        Map = new LevelMapPage(this);
        Shop = new ShopPage(this);
        Stats = new StatsPage(this);
        UserLevels = new UserLevelsPage(this);
        _focus = MetaUI.Rect(root, "Focus", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MetaUI.Image(_focus, UISprite.RoundedBox, FocusColor);
        _focus.Entity.SetActive(false);

        var ui = Interface.Instance!;
        var menu = ui.Windows.Menu.Entity;
        LevelsButton = MetaUI.Button(menu, "Levels", MetaUI.V(0, 0), MetaUI.V(200, 100), MetaUI.V(320, 112), "LEVELS", 44, MetaUI.Blue, () => Open(Map));
        _menuGoals = menu.AddComponent<MenuGoals>();
        ui.Windows.Complete.Entity.AddComponent<CompleteStars>();
        _onLoad = () => _menuGoals.Refresh();
        global::Map.LevelLoadEvent += _onLoad;
    }

    public override void OnDestroy() => global::Map.LevelLoadEvent -= _onLoad;

    public void Open(MetaPage page)
    {
        if (OpenPage != null && OpenPage != page) { OpenPage.Root.SetActive(false); OpenPage.Closed(); }
        // the level's menu steps aside while a page is up (the shop shows the picture behind it)
        var menu = Interface.Instance?.Windows.Menu;
        if (OpenPage == null && menu.IsAlive() && menu!.Entity.ActiveSelf) { _menuWasShown = true; menu.Hide(); }
        OpenPage = page;
        page.Root.SetActive(true);
        page.Refresh();
        page.Tick();
        Focus(page.Buttons.Count > 0 ? FirstUsable(page) : null);
    }

    public void Close()
    {
        if (OpenPage == null) return;
        OpenPage.Root.SetActive(false);
        OpenPage.Closed();
        OpenPage = null;
        _closedFrame = Time.FrameCount;
        Focus(null);
        var ui = Interface.Instance;
        if (_menuWasShown && ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.Menu) ui.Windows.Menu.Show();
        _menuWasShown = false;
    }

    public override void OnFrame()
    {
        if (OpenPage != null) OpenPage.Tick();
        if (Input.PointerDown) { _keysUsed = false; ShowFocus(); }
        var ui = Interface.Instance;
        if (OpenPage == null)
        {
            bool menuShown = ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.Menu && ui.Windows.Menu.Entity.ActiveInHierarchy;
            if (menuShown && Confirm()) { _keysUsed = true; Open(Map); }
            return;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadB)) { Back(); return; }
        if (Confirm())
        {
            _keysUsed = true;
            ShowFocus();
            if (_focused.IsAlive() && _focused!.Entity.ActiveInHierarchy) _focused.Click();
            return;
        }
        Vector2 dir = default;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) dir = new(-1, 0);
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) dir = new(1, 0);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) dir = new(0, 1);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) dir = new(0, -1);
        if (dir != default)
        {
            bool first = !_keysUsed;
            _keysUsed = true;
            if (!first || !_focused.IsAlive()) Focus(Nearest(dir) ?? _focused);
            else ShowFocus();
        }
    }

    static bool Confirm() =>
        (Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt))
        || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.GamepadA);

    void Back()
    {
        if (OpenPage == Map) Close();
        else Open(Map);
    }

    UIButton? FirstUsable(MetaPage page)
    {
        foreach (var b in page.Buttons)
            if (b.Interactable && b.Entity.ActiveInHierarchy) return b;
        return null;
    }

    /// <summary>The usable button nearest the highlighted one in a direction, favouring those straight along it.</summary>
    UIButton? Nearest(Vector2 dir)
    {
        if (OpenPage == null || !_focused.IsAlive()) return OpenPage == null ? null : FirstUsable(OpenPage);
        var from = _focused!.Entity.GetComponent<UIRect>()!.ScreenRect.Center;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in OpenPage.Buttons)
        {
            if (b == _focused || !b.Interactable || !b.Entity.ActiveInHierarchy) continue;
            var v = b.Entity.GetComponent<UIRect>()!.ScreenRect.Center - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    void Focus(UIButton? button)
    {
        _focused = button;
        ShowFocus();
    }

    /// <summary>The highlight rides on the highlighted button, and shows only once keys are in use.</summary>
    void ShowFocus()
    {
        bool show = _keysUsed && _focused.IsAlive() && OpenPage != null;
        if (!show) { _focus.Entity.SetActive(false); return; }
        _focus.Transform.SetParent(_focused!.Transform, false);
        _focus.AnchorMin = Vector2.Zero;
        _focus.AnchorMax = Vector2.One;
        _focus.Position = Vector2.Zero;
        _focus.Size = new Vector2(12, 12);
        _focus.Entity.SetActive(true);
    }

    /// <summary>The highlighted button (keyboard and pad).</summary>
    public UIButton? Focused => _focused;
}

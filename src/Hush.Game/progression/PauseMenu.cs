using Tidewright.Saves;

/// <summary>
/// The pause menu over the game: Esc (or the gamepad's Start) opens and closes it, and the game
/// pauses itself the same way when the window is minimised or loses focus, resuming on return
/// unless the player had paused it first. While paused game time stands still (Time.Scale 0),
/// gameplay reads no input (InputState.Suspended) and the steering axes rest at zero; the menu's
/// buttons and keys are read directly from the world's input, so they still work. The sound
/// pauses with it: the paused world's effects stand still and go on where they were on resume,
/// the music plays on ducked, and sources marked to play through a pause (the menu's own) do.
/// Without a mouse the menu is worked with the keys or a pad: up and down (W/S, arrows, d-pad)
/// move the highlight between the page's buttons, Enter, Space or A presses the highlighted one,
/// B goes back like Esc; on the settings page left and right (A/D, arrows, d-pad) turn a volume down and up. Restart is refused once the level has ended: the complete or fail window's own routine is on
/// its way and would open over the reloaded level; those windows have their own buttons.
/// </summary>
public sealed class PauseMenu : Singleton<PauseMenu>
{
    [Authored] Entity _content = null!;
    [Authored] Entity _mainPage = null!;
    [Authored] Entity _settingsPage = null!;
    [Authored] UIButton _restartButton = null!;
    [Authored] SettingsPage _settings = null!;
    /// <summary>A light box behind the highlighted button of the main page, and one for the settings page.</summary>
    [Authored] UIRect _mainFocus = null!;
    [Authored] UIRect _settingsFocus = null!;

    const float FocusMargin = 24f;

    readonly List<UIButton> _mainButtons = new(), _settingsButtons = new();
    float _scaleBefore = 1f;
    bool _autoPaused;
    int _selected;

    public bool IsPaused { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        _mainPage.GetComponentsInChildren(includeInactive: true, _mainButtons);
        _settingsPage.GetComponentsInChildren(includeInactive: true, _settingsButtons);
    }

    public override void OnStart() => _settings.Refresh();

    public override void OnFrame()
    {
        // Esc on a page of the level map goes back there; it opens no pause menu
        if (!IsPaused && MetaScreens.TakesBack) return;
        var input = World.Input;
        bool back = input.GetKeyDown(Key.GamepadB) && IsPaused;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadStart) || back)
        {
            if (!IsPaused) Pause();
            else if (_settingsPage.ActiveSelf) CloseSettings();
            else Resume();
            return;
        }
        if (!IsPaused) return;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) Select(_selected - 1);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) Select(_selected + 1);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) PressBeside("Down");
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) PressBeside("Up");
        // Alt+Enter switches full screen; it must not also press the highlighted button
        else if ((input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt))
                 || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA))
        {
            var buttons = PageButtons;
            if (_selected < buttons.Count) buttons[_selected].Click();
        }
    }

    List<UIButton> PageButtons => _settingsPage.ActiveSelf ? _settingsButtons : _mainButtons;

    /// <summary>Highlights a button of the open page (wrapping round, skipping those that cannot be pressed).</summary>
    void Select(int index)
    {
        var buttons = PageButtons;
        var focus = _settingsPage.ActiveSelf ? _settingsFocus : _mainFocus;
        int n = buttons.Count;
        if (n == 0) return;
        int step = index < _selected ? -1 : 1;
        index = ((index % n) + n) % n;
        for (int tries = 0; tries < n && !buttons[index].Interactable; tries++) index = ((index + step) % n + n) % n;
        _selected = index;
        var target = buttons[index].Entity.GetComponent<UIRect>()!;
        focus.AnchorMin = target.AnchorMin;
        focus.AnchorMax = target.AnchorMax;
        focus.Pivot = target.Pivot;
        focus.Position = target.Position + (target.Pivot - new Vector2(0.5f, 0.5f)) * FocusMargin;
        focus.Size = target.Size + new Vector2(FocusMargin, FocusMargin);
    }

    /// <summary>
    /// Left and right on a volume: when the highlighted button is one of a pair named "…Down" and
    /// "…Up" (MusicDown, MusicUp), presses the one of the pair named by the key; elsewhere nothing.
    /// </summary>
    void PressBeside(string suffix)
    {
        var selected = Selected;
        if (selected == null) return;
        string name = selected.Entity.Name;
        int cut = name.EndsWith("Down", StringComparison.Ordinal) ? 4 : name.EndsWith("Up", StringComparison.Ordinal) ? 2 : -1;
        if (cut < 0 || name.Length == cut) return;
        var button = selected.Entity.Transform.Parent?.Find(name[..^cut] + suffix)?.Entity.GetComponent<UIButton>();
        if (button != null && button.Interactable) button.Click();
    }

    /// <summary>The highlighted button of the open page.</summary>
    public UIButton? Selected => _selected < PageButtons.Count ? PageButtons[_selected] : null;

    public void Pause()
    {
        _autoPaused = false;
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = Time.Scale;
        Time.Scale = 0f;
        World.GetSystem<AudioSystem>().Paused = true;
        World.Input.Suspended = true;
        // A held joystick stops writing while gameplay sees no pointer; what it wrote last must not turn the player.
        VirtualAxes.Set(VirtualAxes.Horizontal, 0f);
        VirtualAxes.Set(VirtualAxes.Vertical, 0f);
        var ui = Interface.Instance;
        _restartButton.Interactable = !ui.IsAlive() || ui!.GameStatus != Interface.StatusOfGame.End;
        var look = _restartButton.Entity.GetComponent<UIGroup>();
        if (look != null) look.Alpha = _restartButton.Interactable ? 1f : 0.4f;
        _mainPage.SetActive(true);
        _settingsPage.SetActive(false);
        _content.SetActive(true);
        _selected = 0;
        Select(0);
    }

    public void Resume()
    {
        _autoPaused = false;
        if (!IsPaused) return;
        IsPaused = false;
        Time.Scale = _scaleBefore;
        World.GetSystem<AudioSystem>().Paused = false;
        World.Input.Suspended = false;
        _content.SetActive(false);
    }

    public void Restart()
    {
        var ui = Interface.Instance;
        if (ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.End) return;
        Resume();
        // Leaving an attempt ends a level like the fail window's Restart: what it earned is kept now.
        Saves.Save();
        Map.Instance!.LoadLevel();
    }

    public void OpenSettings()
    {
        _settings.Refresh();
        _mainPage.SetActive(false);
        _settingsPage.SetActive(true);
        _selected = 0;
        Select(0);
    }

    public void CloseSettings()
    {
        _settingsPage.SetActive(false);
        _mainPage.SetActive(true);
        _selected = 0;
        Select(0);
    }

    public void SwitchPalette() => _settings.SwitchPalette();

    public void Quit() => App.Quit();

    public override void OnAppPause(bool paused) => AwayOrBack(away: paused);

    public override void OnAppFocus(bool focused) => AwayOrBack(away: !focused);

    void AwayOrBack(bool away)
    {
        if (away)
        {
            if (IsPaused) return;
            Pause();
            _autoPaused = true;
        }
        else if (_autoPaused && App.IsFocused && !App.IsPaused)
            Resume();
    }
}

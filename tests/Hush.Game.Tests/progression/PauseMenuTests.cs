/*
 * Drives the pause menu through simulated keys, pointer taps and window events, and checks what
 * pausing does to time, input, sound, the level and the stored palette. Most tests call Start,
 * which loads the game and runs one frame, then act through Press or run.Tap and read the result
 * from PauseMenu, Interface and the scene. Nothing moves until the host is stepped, so the helpers
 * step it themselves. The palette persistence test builds its own hosts instead, because it needs
 * two of them in turn on one data folder.
 */
using System.Text.Json;
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class PauseMenuTests
{
    /// <summary>
    /// Looked up on each use, so it follows the scene loaded last; it is valid only once a scene
    /// with the menu exists.
    /// </summary>
    static PauseMenu Menu => PauseMenu.Instance!;

    static GameRun Start()
    {
        var run = GameRun.Start();
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame, pressing the
    /// same key twice would look like one long hold.
    /// </summary>
    static void Press(GameRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Step();
        run.World.Input.SetKey(key, false);
        run.Host.Step();
    }

    /// <summary>
    /// Tests the whole chain of parents, so a page inside a closed menu counts as not shown.
    /// </summary>
    static bool Shown(GameRun run, string page) => run.Find("Pause/Content/Panel/" + page).ActiveInHierarchy;

    [Fact]
    public void Escape_pauses_over_the_game_and_resumes_with_steering_back_where_it_was()
    {
        using var run = Start();
        // D stays held to the end of the test, so the axis must fall to 0 and return to 0.5
        // through the pause alone.
        run.World.Input.SetKey(Key.D, true);
        run.Host.Step();
        Assert.Equal(0.5f, VirtualAxes.Get("Horizontal"));

        Press(run, Key.Escape);
        Assert.Equal((true, 0f, true, true), (Menu.IsPaused, Time.Scale, run.World.Input.Suspended, Shown(run, "Main")));
        Assert.Equal(0f, VirtualAxes.Get("Horizontal"));  // D is still held, but a paused game is not steered

        Menu.OpenSettings();
        Press(run, Key.GamepadStart);  // Esc or Start on the settings page goes back a page first
        Assert.Equal((true, true, false), (Menu.IsPaused, Shown(run, "Main"), Shown(run, "Settings")));
        Press(run, Key.Escape);
        Assert.Equal((false, 1f, false, false), (Menu.IsPaused, Time.Scale, run.World.Input.Suspended, run.Find("Pause/Content").ActiveSelf));
        Assert.Equal(0.5f, VirtualAxes.Get("Horizontal"));
    }

    [Fact]
    public void While_paused_the_level_s_sounds_wait_and_the_music_plays_on_ducked()
    {
        using var run = Start();
        var audio = run.World.GetSystem<AudioSystem>();
        var music = run.Find("AudioManager/Music").GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        AudioManager.Instance!.Play(AudioManager.SoundType.BarrelExplosion, 1);
        // Counted with the blast already sounding; the music and any other voices are included.
        int voices = audio.VoiceCount;

        Press(run, Key.Escape);
        float musicAt = music.Time;
        // Five seconds outlast the blast, as the same wait after resuming shows, so only the pause
        // can keep the voice count unchanged.
        run.Host.StepSeconds(5);
        Assert.Equal(voices, audio.VoiceCount);  // the blast stands still for as long as the pause lasts
        // Compared for inequality, which also holds if the track has started over meanwhile.
        Assert.NotEqual(musicAt, music.Time);
        Assert.Equal(AudioSystem.DuckLevel, audio.Duck);

        Press(run, Key.Escape);
        run.Host.StepSeconds(5);
        Assert.Equal((1f, voices - 1), (audio.Duck, audio.VoiceCount));  // and runs out once the game goes on
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_menu_buttons_answer_the_pointer_while_the_game_sees_no_press()
    {
        using var run = Start();
        Press(run, Key.Escape);
        run.Tap("Pause/Content/Panel/Main/Settings");
        Assert.True(Shown(run, "Settings"));
        run.Tap("Pause/Content/Panel/Settings/Back");
        run.Tap("Pause/Content/Panel/Main/Resume");
        Assert.False(Menu.IsPaused);
        // the taps reached only the menu: the level is still waiting for its first press
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        run.Tap("Pause/Content/Panel/Main/Quit");  // hidden now: nothing happens
        Assert.False(run.World.AppState.QuitRequested);
        // The same tap on the open menu does quit, which shows that the earlier one failed only
        // because the button was hidden.
        Press(run, Key.Escape);
        run.Tap("Pause/Content/Panel/Main/Quit");
        Assert.True(run.World.AppState.QuitRequested);
    }

    [Fact]
    public void Without_a_mouse_the_keys_and_pad_move_the_highlight_and_press_the_buttons()
    {
        using var run = Start();
        Press(run, Key.GamepadStart);
        Assert.Equal("Resume", Menu.Selected!.Entity.Name);
        Press(run, Key.Up);  // wraps round to the last
        Assert.Equal("Quit", Menu.Selected!.Entity.Name);
        // From Quit: Down wraps to Resume, S goes to Restart, Down to Settings. S and Down are
        // equivalent, as are W and Up.
        Press(run, Key.Down); Press(run, Key.S); Press(run, Key.Down);
        Assert.Equal("Settings", Menu.Selected!.Entity.Name);
        var focus = run.Find("Pause/Content/Panel/Main/Focus").GetComponent<UIRect>()!.ScreenRect;
        var settings = run.Find("Pause/Content/Panel/Main/Settings").GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(settings.Center, focus.Center);  // the highlight frames the button
        Assert.True(focus.Width > settings.Width && focus.Height > settings.Height);

        run.World.Input.SetKey(Key.LeftAlt, true);
        Press(run, Key.Enter);  // Alt+Enter is the full-screen switch, not a press
        run.World.Input.SetKey(Key.LeftAlt, false);
        Assert.True(Shown(run, "Main"));
        Press(run, Key.Enter);
        Assert.Equal((true, "Sound"), (Shown(run, "Settings"), Menu.Selected!.Entity.Name));
        Press(run, Key.Up); Press(run, Key.Up); Press(run, Key.Up);  // wraps round: Back, Motion, Palette
        Assert.Equal("Palette", Menu.Selected!.Entity.Name);
        Press(run, Key.GamepadA);
        Assert.Equal(VisionPalette.Kind.ColorBlindSafe, VisionPalette.Current);
        // B steps back one level at a time: from Settings to Main, then out of the menu.
        Press(run, Key.GamepadB);
        Assert.True(Shown(run, "Main"));
        Press(run, Key.GamepadB);
        Assert.False(Menu.IsPaused);
        Press(run, Key.GamepadB);  // B alone does not pause
        Assert.False(Menu.IsPaused);

        // Set by hand in place of playing a level to its end; the menu opened next must treat
        // Restart as unavailable.
        Interface.Instance!.GameStatus = Interface.StatusOfGame.End;
        Press(run, Key.Escape);
        Press(run, Key.Down);  // Restart cannot be pressed once the level has ended: skipped
        Assert.Equal("Settings", Menu.Selected!.Entity.Name);
        Press(run, Key.W);
        Assert.Equal("Resume", Menu.Selected!.Entity.Name);
    }

    // f- focus lost, f+ focus back, m- minimised, m+ restored, esc the player's own pause
    [Theory]
    [InlineData("f-", true)]
    [InlineData("f- f+", false)]
    [InlineData("m- m+", false)]
    [InlineData("f- m- m+", true)]
    [InlineData("f- m- m+ f+", false)]
    [InlineData("esc f- f+", true)]
    [InlineData("esc m- m+", true)]
    [InlineData("f- esc f+", false)]
    public void Leaving_the_window_pauses_and_coming_back_resumes_unless_the_player_paused(string events, bool paused)
    {
        using var run = Start();
        // Focus and minimising are separate reasons to pause, and both must clear: "f- m- m+"
        // stays paused because focus is still away, and a further "f+" resumes. In "esc f- f+" the
        // player's own pause outlasts the window's.
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "f-": run.World.RaiseFocus(false); break;
                case "f+": run.World.RaiseFocus(true); break;
                case "m-": run.World.RaisePause(true); break;
                case "m+": run.World.RaisePause(false); break;
                default: Press(run, Key.Escape); break;
            }
            // One frame after each event, so that each takes effect before the next arrives.
            run.Host.Step();
        }
        Assert.Equal((paused, paused ? 0f : 1f), (Menu.IsPaused, Time.Scale));
    }

    [Fact]
    public void Restart_reloads_the_level_in_play_and_is_refused_once_it_has_ended()
    {
        using var run = Start();
        // Moves the status away from Menu, so that finding Menu after the restart proves the level
        // was loaded afresh.
        Interface.Instance!.GameStatus = Interface.StatusOfGame.Game;
        var first = run.Level;
        Press(run, Key.Escape);
        run.Tap("Pause/Content/Panel/Main/Restart");
        Assert.NotSame(first, run.Level);
        Assert.Equal((false, Interface.StatusOfGame.Menu), (Menu.IsPaused, Interface.Instance.GameStatus));

        Interface.Instance.Windows.Fail.Show();  // its window opens after 1.5 s of game time
        var failed = run.Level;
        Press(run, Key.Escape);
        Assert.False(run.Find("Pause/Content/Panel/Main/Restart").GetComponent<UIButton>()!.Interactable);
        // Called directly, past the disabled button: the method itself must refuse as well.
        Menu.Restart();
        // Twice the window's delay, yet it stays closed because game time does not advance at
        // scale 0.
        run.Host.StepSeconds(3);
        Assert.Equal((true, false), (Menu.IsPaused, Interface.Instance.Windows.Fail.Entity.ActiveSelf));  // frozen
        Assert.Same(failed, run.Level);
        Press(run, Key.Escape);
        run.Host.StepSeconds(1.5f);
        Assert.True(Interface.Instance.Windows.Fail.Entity.ActiveSelf);
    }

    [Fact]
    public void The_palette_choice_persists_across_a_restart_beside_the_progress_keys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hush-palette-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(userDataPath: dir))
            {
                // Saves is static and outlives a host, so it must be read again from the new
                // host's store.
                Saves.Reload();
                host.LoadScene();
                host.Step();
                Assert.Equal(VisionPalette.Kind.Standard, VisionPalette.Current);
                // Same object, not merely equal colours: the current palette hands out the
                // configured gradients themselves.
                Assert.Same(Configuration.Data.EnemyVisionColors.Danger, Configuration.Data.VisionColors.Danger);
                Menu.Pause();
                Menu.OpenSettings();
                host.Step();
                var button = PauseMenu.Instance!.Entity.Transform.Find("Content/Panel/Settings/Palette")!.Entity.GetComponent<UIRect>()!;
                var heard = new List<VisionPalette.Kind>();
                // Plain assignment replaces whatever callback was there. It is static too, so it
                // is set back to null before the host goes.
                VisionPalette.PaletteChanged = heard.Add;
                host.Tap(button.ScreenRect.Center);
                VisionPalette.Set(VisionPalette.Kind.ColorBlindSafe);  // no change, no second call
                VisionPalette.PaletteChanged = null;
                Assert.Equal([VisionPalette.Kind.ColorBlindSafe], heard);
                Assert.Equal(VisionPalette.Kind.ColorBlindSafe, VisionPalette.Current);
                // Set last, with no pause or quit raised, so the value reaches the file only
                // through the host's disposal at the end of this block.
                Saves.Coins = 7;
            }

            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, KeyValueStore.FileName)));
            var keys = json.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind);
            // Palette joins the six progress keys. The list is exact, so a new key written by such
            // a run must be added here, in sorted order.
            Assert.Equal(["Coins", "GamesCount", "Level", "Location", "Palette", "Sounds", "Vibro"], keys.Keys.Order());
            // The save tests read this file as a dictionary of ints, which a value of another kind
            // would break.
            Assert.All(keys.Values, kind => Assert.Equal(JsonValueKind.Number, kind));

            using (var host = new HeadlessHost(userDataPath: dir))
            {
                Saves.Reload();
                var scene = host.LoadScene();
                host.Step();
                Assert.Equal(7, Saves.Coins);
                Assert.Equal(VisionPalette.Kind.ColorBlindSafe, VisionPalette.Current);
                var colors = Configuration.Data.VisionColors;
                Assert.Same(Configuration.Data.EnemyVisionColorsColorBlind.Haunts, colors.Haunts);
                // The two palettes must really differ: this compares their default gradients at
                // the end point 1.
                Assert.NotEqual(Configuration.Data.EnemyVisionColors.Default.Evaluate(1), colors.Default.Evaluate(1));
                Assert.Equal("COLOUR-BLIND SAFE", scene.Transform.Find("Pause/Content/Panel/Settings/Palette/Value")!.Entity.GetComponent<UIText>()!.Text);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Only a stored 1 selects the colour-blind palette. The number is written straight to the
    /// store after the game has started, so Current must follow the store without a reload.
    /// </summary>
    [Theory]
    [InlineData(1, VisionPalette.Kind.ColorBlindSafe)]
    [InlineData(0, VisionPalette.Kind.Standard)]
    [InlineData(7, VisionPalette.Kind.Standard)]   // an unknown palette number is the standard one
    [InlineData(-1, VisionPalette.Kind.Standard)]
    public void A_stored_palette_number_reads_as_one_of_the_two_palettes(int stored, VisionPalette.Kind kind)
    {
        using var run = Start();
        run.World.Store.SetInt(VisionPalette.StoreKey, stored);
        Assert.Equal(kind, VisionPalette.Current);
    }
}

/*
 * Drives the pause menu's settings page with simulated taps and key presses, then checks that its
 * labels, the saved values and the live audio and haptics state agree. Each test starts its own
 * GameRun through Start, opens the page with OpenSettings and reads the labels with Shown. Input
 * only takes effect when the host steps, so Press runs frames itself. Stored values that must be
 * there at startup are written through Start's callback, before the first frame.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class SettingsPageTests
{
    const string Page = "Pause/Content/Panel/Settings/";

    /// <summary>
    /// The callback is handed to GameRun.Start so that a test can change the store before the game
    /// reads it. One frame is run before the caller gets the run, which it must dispose.
    /// </summary>
    static GameRun Start(Action? before = null)
    {
        var run = GameRun.Start(before);
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so pressing the same key twice
    /// counts as two presses and not one long hold. Each call therefore advances the game by two
    /// frames.
    /// </summary>
    static void Press(GameRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Step();
        run.World.Input.SetKey(key, false);
        run.Host.Step();
    }

    /// <summary>
    /// Expects the pause menu to be closed, because the Escape here is what opens it.
    /// </summary>
    static void OpenSettings(GameRun run)
    {
        Press(run, Key.Escape);
        run.Tap("Pause/Content/Panel/Main/Settings");
    }

    static string Shown(GameRun run, string value) => run.Find(Page + value).GetComponent<UIText>()!.Text;

    static (UISprite sound, UISprite vibro) GearIcons(GameRun run) =>
        (run.Find("UI/Settings/Content/Sound/Icon").GetComponent<UIImage>()!.Sprite,
         run.Find("UI/Settings/Content/Vibro/Icon").GetComponent<UIImage>()!.Sprite);

    [Fact]
    public void Sound_and_vibration_on_the_page_and_in_the_HUD_gear_are_one_pair_of_switches()
    {
        using var run = Start();
        var music = run.Find("AudioManager/Music").GetComponent<AudioSource>()!;
        OpenSettings(run);
        Assert.Equal(("ON", "ON"), (Shown(run, "Sound/Value"), Shown(run, "Vibro/Value")));

        run.Tap(Page + "Sound");
        run.Tap(Page + "Vibro");
        Assert.Equal(("OFF", "OFF"), (Shown(run, "Sound/Value"), Shown(run, "Vibro/Value")));
        Assert.Equal((false, false, false), (Saves.Sounds, Saves.Vibro, Haptics.Enabled));
        Assert.True(music.Mute);
        Assert.Equal((UISprite.SoundOff, UISprite.VibrationOff), GearIcons(run));

        // and back the other way: the gear switches sound on again while the game runs
        Press(run, Key.Escape);
        // The page lies two levels deep, the menu and then its settings, so it takes a second
        // Escape to get back to play.
        Press(run, Key.Escape);
        run.Tap("UI/Settings/Gear");
        run.Tap("UI/Settings/Content/Sound");
        Assert.Equal((true, false), (Saves.Sounds, music.Mute));
        OpenSettings(run);
        // Vibration was not touched from the gear, so it stays OFF while sound returns to ON: the
        // two switches are shared by both places but independent of each other.
        Assert.Equal(("ON", "OFF"), (Shown(run, "Sound/Value"), Shown(run, "Vibro/Value")));
        Assert.Equal((UISprite.SoundOn, UISprite.VibrationOff), GearIcons(run));
    }

    [Fact]
    public void The_keys_reach_every_setting_and_left_and_right_turn_the_highlighted_volume()
    {
        using var run = Start();
        var audio = run.World.GetSystem<AudioSystem>();
        OpenSettings(run);
        var visited = new List<string>();
        var focus = run.Find(Page + "Focus").GetComponent<UIRect>()!;
        // Records the selection before moving on, so the ninth Down is pressed on Back and has to
        // wrap to Sound, which is checked after the loop.
        for (int i = 0; i < 9; i++)
        {
            var selected = PauseMenu.Instance!.Selected!;
            visited.Add(selected.Entity.Name);
            Assert.InRange(Vector2.Distance(selected.Entity.GetComponent<UIRect>()!.ScreenRect.Center, focus.ScreenRect.Center), 0f, 0.01f);  // the highlight frames it
            Press(run, Key.Down);
        }
        Assert.Equal(["Sound", "Vibro", "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "Palette", "Motion", "Back"], visited);
        Assert.Equal("Sound", PauseMenu.Instance!.Selected!.Entity.Name);  // round again

        Press(run, Key.Left);  // not a volume: nothing happens
        Assert.Equal((true, 100, 100), (Saves.Sounds, AudioVolumes.Get(AudioBus.Music), AudioVolumes.Get(AudioBus.Effects)));

        Press(run, Key.Down); Press(run, Key.Down);  // MusicDown
        // Enter, Left and A each take one step of 10 off: 100, 90, 80, 70. The label, the stored
        // number and the bus must all follow.
        Press(run, Key.Enter);
        Press(run, Key.Left);
        Press(run, Key.A);
        Assert.Equal(("70%", 70, 0.7f), (Shown(run, "MusicValue"), run.World.Store.GetInt(AudioVolumes.MusicKey), audio.BusVolume(AudioBus.Music)));
        Press(run, Key.Down);  // MusicUp: right turns the same volume up
        Press(run, Key.Right);
        Assert.Equal(80, AudioVolumes.Get(AudioBus.Music));
        Press(run, Key.Down);  // EffectsDown
        // Ten presses bring 100 down to 0 and the last two must change nothing. If the value went
        // on to -20, the single D below would not bring it to 10%.
        for (int i = 0; i < 12; i++) Press(run, Key.Left);
        Assert.Equal(("0%", 0f), (Shown(run, "EffectsValue"), audio.BusVolume(AudioBus.Effects)));
        Press(run, Key.D);
        Assert.Equal(("10%", 0.1f, 0.8f), (Shown(run, "EffectsValue"), audio.BusVolume(AudioBus.Effects), audio.BusVolume(AudioBus.Music)));

        // From EffectsDown the three presses pass EffectsUp and Palette and stop on Motion.
        Press(run, Key.Down); Press(run, Key.Down); Press(run, Key.Down);  // Motion
        Press(run, Key.Space);
        Assert.Equal(("ON", true, 1), (Shown(run, "Motion/Value"), ReducedMotion.Enabled, run.World.Store.GetInt(ReducedMotion.StoreKey)));
        Press(run, Key.GamepadA);
        Assert.Equal(("OFF", false), (Shown(run, "Motion/Value"), ReducedMotion.Enabled));
    }

    [Theory]
    [InlineData(40, 40, 0.4f)]
    [InlineData(250, 100, 1f)]   // a hand-edited number past the range is held to it
    [InlineData(-5, 0, 0f)]
    public void A_stored_volume_is_applied_to_the_audio_at_start_and_shown(int stored, int percent, float bus)
    {
        // Runs inside GameRun.Start, before run is assigned, so the store is reached through
        // World.Current.
        using var run = Start(() => Hush.Engine.World.Current.Store.SetInt(AudioVolumes.MusicKey, stored));
        var audio = run.World.GetSystem<AudioSystem>();
        // Only the music volume was stored, so the effects bus must stay at full. A stored 250 is
        // held to 100 percent, which gives a bus volume of 1.
        Assert.Equal((bus, 1f), (audio.BusVolume(AudioBus.Music), audio.BusVolume(AudioBus.Effects)));
        OpenSettings(run);
        Assert.Equal((percent + "%", "100%"), (Shown(run, "MusicValue"), Shown(run, "EffectsValue")));
        // the music is the only source of its group
        var groups = run.World.Scene.FindAll<AudioSource>(includeInactive: true).Where(s => s.Bus == AudioBus.Music).Select(s => s.Entity.Name);
        // Comparing the whole list also fails on a second music source, even an inactive one,
        // since the search includes those.
        Assert.Equal(["Music"], groups);
    }
}

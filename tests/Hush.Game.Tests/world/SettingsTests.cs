/*
 * Checks that the sound and vibration choices in Saves reach the audio sources, the haptics and
 * the icons of the settings panel. The fixture's callback sets the choices before the panel
 * starts; the tests then flip them by tapping the UI or by calling SwitchSound and SwitchVibro.
 * Results are read from the Mute flag of the sources in the scene and from the haptics the host
 * recorded. Sources that appear after the panel has started are covered as well.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class SettingsTests
{
    // A level with a source that is switched off when the panel starts.
    const string Level = WorldFixture.PlayerEntity + """
      ,
      { "name": "Radio", "active": false, "components": [ { "type": "AudioSource" } ] }
    """;

    /// <summary>
    /// Inactive entities are included, since a source that is switched off now would otherwise be
    /// heard once it is activated.
    /// </summary>
    static List<AudioSource> AllSources() => Hush.Engine.World.Current.Scene.FindAll<AudioSource>(includeInactive: true);

    static (UISprite sound, UISprite vibro) Icons(WorldFixture w) =>
        (w.Ui<UIImage>("UI/Settings/Content/Sound/Icon").Sprite, w.Ui<UIImage>("UI/Settings/Content/Vibro/Icon").Sprite);

    [Fact]
    public void Switched_off_at_start_every_source_is_muted_and_haptics_are_silent_until_switched_on()
    {
        using var w = new WorldFixture(Level, () => (Saves.Sounds, Saves.Vibro) = (false, false));
        var sources = AllSources();
        Assert.Equal(3, sources.Count);  // effects, music and the inactive radio
        Assert.All(sources, s => Assert.True(s.Mute));
        Assert.Equal((UISprite.SoundOff, UISprite.VibrationOff), Icons(w));
        Assert.False(Haptics.Enabled);
        // Showing the complete window is used as a moment that would normally vibrate; nothing may
        // reach the host while haptics are off.
        Interface.Instance!.Windows.Complete.Show();
        Assert.Empty(w.Host.HapticsPlayed);

        var content = w.Run.Find("UI/Settings/Content");
        // The gear opens the content first, because the two buttons tapped next lie inside it.
        w.Run.Tap("UI/Settings/Gear");
        Assert.True(content.ActiveSelf);
        w.Run.Tap("UI/Settings/Content/Sound");
        w.Run.Tap("UI/Settings/Content/Vibro");

        Assert.Equal((true, true), (Saves.Sounds, Saves.Vibro));
        Assert.All(AllSources(), s => Assert.False(s.Mute));
        Assert.Equal((UISprite.SoundOn, UISprite.VibrationOn), Icons(w));
        // The counterpart to the empty list above: a single entry shows that the host does record
        // haptics once they are on, and that none had slipped in earlier.
        Haptics.Success();
        Assert.Single(w.Host.HapticsPlayed);

        w.Run.Tap("UI/Settings/Gear");
        Assert.False(content.ActiveSelf);  // Switch twice: back as it was
    }

    [Fact]
    public void Turning_sound_off_mutes_the_music_at_once_and_the_choice_is_not_stored_by_the_switch()
    {
        using var w = new WorldFixture(Level, () => (Saves.Sounds, Saves.Vibro) = (true, true));
        var music = w.Run.Find("AudioManager/Music").GetComponent<AudioSource>()!;
        Assert.Equal((false, true), (music.Mute, music.IsPlaying));
        var settings = w.Ui<Settings>("UI/Settings");

        settings.SwitchSound();
        Assert.True(music.Mute && AllSources().TrueForAll(s => s.Mute));
        Assert.Equal(UISprite.SoundOff, Icons(w).sound);
        // The default of 1 makes a missing key pass too; only a stored 0, meaning the switch had
        // written the choice itself, fails.
        Assert.NotEqual(0, Hush.Engine.World.Current.Store.GetInt("Sounds", 1));  // stored only at pause, focus loss or quit

        settings.SwitchVibro();
        Assert.False(Haptics.Enabled);
        Haptics.Medium();
        Assert.Empty(w.Host.HapticsPlayed);
    }

    [Fact]
    public void Sources_a_later_level_or_effect_brings_while_sound_is_off_start_muted_and_switching_on_unmutes_them()
    {
        using var w = new WorldFixture(WorldFixture.PlayerEntity, () => Saves.Sounds = false,
            extraLevel: WorldFixture.PlayerEntity + """, { "name": "Radio", "components": [ { "type": "AudioSource", "PlayOnStart": true } ] }""");
        // The radio exists only in the extra level, so finding it after LoadLevel shows that the
        // new level is in place.
        Saves.Location = 4;
        Map.Instance!.LoadLevel();  // a level loaded after the panel started
        w.Host.Step();
        var radio = w.Get("Radio");
        // Added from code without any level load, so muting has to reach a source as it is created
        // and not just when a level is loaded.
        var effect = new Entity("Effect").AddComponent<AudioSource>();
        Assert.True(radio.GetComponent<AudioSource>()!.Mute);
        Assert.True(effect.Mute);

        w.Ui<Settings>("UI/Settings").SwitchSound();
        Assert.All(AllSources(), s => Assert.False(s.Mute));
        // New sources follow the current choice: after switching on, a fresh one starts unmuted.
        Assert.False(new Entity("Later").AddComponent<AudioSource>().Mute);
    }
}

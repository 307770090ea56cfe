using Tidewright.Saves;

/// <summary>
/// The settings panel behind the gear button: sound and vibration switches kept in the progress
/// record. Sound is switched by muting every audio source in the scene (and any made while it is
/// off), vibration by the haptics switch. The pause menu's settings page works the same two
/// switches through this panel, so both show the same state; at its start the panel also applies
/// the stored music and effects volumes. Neither writes the store; it is saved at the next pause,
/// focus loss, quit or level end.
/// </summary>
public sealed class Settings : Behaviour
{
    [Authored] internal UIImage _vibroButton = null!;
    [Authored] internal UIImage _soundsButton = null!;
    /// <summary>[0] shown when vibration is off, [1] when on.</summary>
    [Authored] internal UISprite[] _vibroIcons = [UISprite.VibrationOff, UISprite.VibrationOn];
    /// <summary>[0] shown when sound is off, [1] when on.</summary>
    [Authored] internal UISprite[] _soundIcons = [UISprite.SoundOff, UISprite.SoundOn];
    [Authored] internal Entity _content = null!;

    readonly List<AudioSource> _sources = new();

    public override void OnStart()
    {
        _soundsButton.Sprite = Icon(_soundIcons, Saves.Sounds);
        MuteAll(!Saves.Sounds);
        _vibroButton.Sprite = Icon(_vibroIcons, Saves.Vibro);
        Haptics.Enabled = Saves.Vibro;
        AudioVolumes.Apply();
    }

    /// <summary>The gear button: shows or hides the panel.</summary>
    public void Switch() => _content.SetActive(!_content.ActiveSelf);

    public void SwitchSound()
    {
        Saves.Sounds = !Saves.Sounds;
        _soundsButton.Sprite = Icon(_soundIcons, Saves.Sounds);
        MuteAll(!Saves.Sounds);
    }

    public void SwitchVibro()
    {
        Saves.Vibro = !Saves.Vibro;
        _vibroButton.Sprite = Icon(_vibroIcons, Saves.Vibro);
        Haptics.Enabled = Saves.Vibro;
    }

    static UISprite Icon(UISprite[] icons, bool on) => icons[on ? 1 : 0];

    // Inactive sources too: a window or a level part switched on later must not sound; and sources
    // made later (a level loaded afterwards, an effect) start muted while sound is off.
    void MuteAll(bool mute)
    {
        World.Current.GetSystem<AudioSystem>().MuteNewSources = mute;
        _sources.Clear();
        World.Current.Scene.FindAll(_sources, includeInactive: true);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Mute = mute;
        _sources.Clear();
    }
}

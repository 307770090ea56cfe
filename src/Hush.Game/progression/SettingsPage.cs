using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// The pause menu's SETTINGS page: sound and vibration (worked through the HUD gear's panel, so the
/// two always agree), the music and effects volumes, the cone colours and reduce motion. Each
/// button shows the value in use; the page reads them afresh whenever it opens and after every press.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    [Authored] Settings _hud = null!;
    [Authored] UIText _soundValue = null!;
    [Authored] UIText _vibroValue = null!;
    [Authored] UIText _musicValue = null!;
    [Authored] UIText _effectsValue = null!;
    [Authored] UIText _paletteValue = null!;
    [Authored] UIText _motionValue = null!;
    /// <summary>Circles in the colours of the calm, alerted and chasing cones of the palette in use.</summary>
    [Authored] UIImage[] _swatches = [];

    public void SwitchSound()
    {
        _hud.SwitchSound();
        Refresh();
    }

    public void SwitchVibro()
    {
        _hud.SwitchVibro();
        Refresh();
    }

    public void MusicDown() => ChangeVolume(AudioBus.Music, -AudioVolumes.Step);
    public void MusicUp() => ChangeVolume(AudioBus.Music, AudioVolumes.Step);
    public void EffectsDown() => ChangeVolume(AudioBus.Effects, -AudioVolumes.Step);
    public void EffectsUp() => ChangeVolume(AudioBus.Effects, AudioVolumes.Step);

    void ChangeVolume(AudioBus bus, int delta)
    {
        AudioVolumes.Change(bus, delta);
        Refresh();
    }

    public void SwitchPalette()
    {
        VisionPalette.Switch();
        Refresh();
    }

    public void SwitchReducedMotion()
    {
        ReducedMotion.Switch();
        Refresh();
    }

    /// <summary>Shows every value as it is now.</summary>
    public void Refresh()
    {
        _soundValue.Text = OnOff(Saves.Sounds);
        _vibroValue.Text = OnOff(Saves.Vibro);
        _musicValue.Text = Percent(AudioVolumes.Get(AudioBus.Music));
        _effectsValue.Text = Percent(AudioVolumes.Get(AudioBus.Effects));
        _motionValue.Text = OnOff(ReducedMotion.Enabled);
        _paletteValue.Text = VisionPalette.Label(VisionPalette.Current);
        var colors = Configuration.Data.VisionColors;
        Gradient[] sets = [colors.Default, colors.Danger, colors.Haunts];
        for (int i = 0; i < _swatches.Length && i < sets.Length; i++)
            if (_swatches[i].IsAlive()) _swatches[i].Color = sets[i].Evaluate(1f).WithAlpha(1f);
    }

    static string OnOff(bool on) => on ? "ON" : "OFF";

    static string Percent(int value) => string.Format(CultureInfo.InvariantCulture, "{0}%", value);
}

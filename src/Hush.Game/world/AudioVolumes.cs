/// <summary>
/// The player's music and effects volumes, in per cent, each one integer under its own store key
/// beside the progress keys, written as soon as it changes (like the cone palette). They scale the
/// music and effects groups of the audio; the sound switch still mutes both.
/// </summary>
public static class AudioVolumes
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    /// <summary>What one press of the settings' minus or plus changes, in per cent.</summary>
    public const int Step = 10;

    /// <summary>The stored volume, 0 to 100; a missing key is full volume, a stored number outside the range is held to it.</summary>
    public static int Get(AudioBus bus) => Math.Clamp(World.Current.Store.GetInt(Key(bus), 100), 0, 100);

    /// <summary>Stores the volume (held to 0-100) and applies it to the audio at once.</summary>
    public static void Set(AudioBus bus, int percent)
    {
        World.Current.Store.SetInt(Key(bus), Math.Clamp(percent, 0, 100));
        Apply();
    }

    public static void Change(AudioBus bus, int delta) => Set(bus, Get(bus) + delta);

    /// <summary>Hands both stored volumes to the world's audio.</summary>
    public static void Apply()
    {
        var audio = World.Current.GetSystem<AudioSystem>();
        audio.SetBusVolume(AudioBus.Music, Get(AudioBus.Music) / 100f);
        audio.SetBusVolume(AudioBus.Effects, Get(AudioBus.Effects) / 100f);
    }

    static string Key(AudioBus bus) => bus == AudioBus.Music ? MusicKey : EffectsKey;
}

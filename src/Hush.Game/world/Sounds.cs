namespace Tidewright.Sounds;

/// <summary>
/// A second, index-based effect player: the clip at a type's number plays once on the audio
/// source of its own object. Its SoundType declares no values and no game code calls it yet.
/// </summary>
public sealed class Sounds : Singleton<Sounds>
{
    public enum SoundType { }

    [Authored] internal AudioClip[] _sounds = [];
    AudioSource? _mainSource;

    /// <summary>Takes its own audio source before registering, unlike the other singletons.</summary>
    public override void OnCreate()
    {
        _mainSource = GetComponent<AudioSource>();
        base.OnCreate();
    }

    public void PlaySound(SoundType type, float volume)
    {
        if (!_mainSource.IsAlive()) _mainSource = GetComponent<AudioSource>();
        int index = (int)type;
        // A number outside the clip list plays nothing (a negative one too, which no list can hold).
        if (index >= 0 && index < _sounds.Length) _mainSource?.PlayOneShot(_sounds[index], volume);
    }
}

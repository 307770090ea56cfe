/// <summary>
/// Plays sound effects by type, picking a random variant from the authored presets, and one music
/// track chosen at random when it starts. Sound is switched off by muting the audio sources
/// (the settings panel does that), not here: Play never looks at Saves.Sounds.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public enum SoundType
    {
        ActivateTrap = 0,
        GrabLoot = 1,
        AttackMachete = 2,
        AttackAxe = 3,
        ZombieScream = 4,
        Money = 5,
        AlertBanksOnRope = 6,
        PlayerDamage = 7,
        BarrelExplosion = 8,
    }

    /// <summary>The variants of one effect type.</summary>
    public sealed class ClipPreset
    {
        public AudioClip[] Clip = [];
        public SoundType Type;
    }

    [Authored] internal AudioClip[] _musicClips = [];
    [Authored] internal AudioSource? _musicSource;
    [Authored] internal ClipPreset[] _soundClips = [];
    AudioSource? _source;

    /// <summary>The manager created last; empty before any is created. Not cleared when it is destroyed.</summary>
    public static AudioManager? Instance { get; private set; }

    public override void OnCreate()
    {
        Instance = this;
        _source = GetComponent<AudioSource>();
    }

    public override void OnStart()
    {
        // No tracks or no music source means no music, rather than a failed start.
        if (_musicClips.Length == 0 || _musicSource == null) return;
        _musicSource.Clip = _musicClips[Rand.Range(0, _musicClips.Length)];
        _musicSource.Play();
    }

    /// <summary>Plays a random variant of the first preset of this type once, over whatever is playing.</summary>
    public void Play(SoundType sound, float volume)
    {
        for (int i = 0; i < _soundClips.Length; i++)
        {
            var preset = _soundClips[i];
            if (preset.Type != sound) continue;
            // An empty preset is heard as nothing, like a type with no preset.
            if (preset.Clip.Length > 0) _source?.PlayOneShot(preset.Clip[Rand.Range(0, preset.Clip.Length)], volume);
            return;
        }
    }
}

namespace Hush.Engine;

/// <summary>
/// What actually makes sound. The AudioSystem decides what plays, for how long and how loud; a
/// backend only voices it. Voice ids are unique within one AudioSystem.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for a backend that makes no sound (tests, or no audio device).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice: the clip from its beginning at the given volume (0-1, mute already applied).</summary>
    void Start(in AudioPlay play);

    void SetVolume(int voice, float volume);

    /// <summary>Holds a voice where it is (silent) or lets it go on from there.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>
    /// Ends a voice; its resources may be reused. <paramref name="ranOut"/> says the clip reached
    /// its end by the frame clock, so a backend that plays a little behind may let the tail finish.
    /// </summary>
    void Stop(int voice, bool ranOut);

    /// <summary>Once per frame, after the voices were advanced (a streaming backend refills its buffers here).</summary>
    void Update();
}

/// <summary>One started voice, as the backend is given it and as the silent backend records it.</summary>
/// <param name="Volume">The source's volume times the one-shot scale, before mute.</param>
/// <param name="EffectiveVolume">What is heard: 0 when muted.</param>
/// <param name="Frame">The world frame the voice started in.</param>
/// <param name="Source">The name of the entity that played it.</param>
public readonly record struct AudioPlay(
    int Voice,
    AudioClip Clip,
    float Volume,
    float EffectiveVolume,
    bool Muted,
    bool Loop,
    bool OneShot,
    long Frame,
    string Source)
{
    public string ClipName => Clip.Name;
}

namespace Hush.Engine;

/// <summary>
/// Plays clips from an entity. <see cref="Play"/> starts the main clip (restarting it if it is
/// already playing); <see cref="PlayOneShot"/> starts a clip that overlaps whatever the source
/// is playing. A muted source keeps playing, silently, so unmuting brings the sound back where
/// it is. Disabling or destroying the source stops everything it plays. A source that is not
/// active and enabled plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    /// <summary>0 to 1; changes reach playing voices at the end of the frame.</summary>
    public float Volume = 1;
    /// <summary>Read when the main clip starts.</summary>
    public bool Loop;
    public bool Mute;
    /// <summary>Starts the main clip before the source's first frame.</summary>
    public bool PlayOnStart;
    /// <summary>What the source does while the world's sound is paused.</summary>
    public AudioPauseMode WhilePaused = AudioPauseMode.Hold;
    /// <summary>The group whose volume scales this source's (the player's music and effects volumes).</summary>
    public AudioBus Bus = AudioBus.Effects;

    AudioSystem? _audio;
    AudioSystem Audio => _audio ??= World.GetSystem<AudioSystem>();

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool IsPlaying => !IsDestroyed && Audio.IsPlayingMain(this);

    /// <summary>Seconds into the main clip (within the current cycle when looping); 0 when stopped.</summary>
    public float Time => IsDestroyed ? 0f : Audio.MainPosition(this);

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Audio.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays the clip once over whatever this source plays; the volume scales the source's.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || !(volumeScale >= 0)) return;
        Audio.Start(this, clip, volumeScale, loop: false, oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (!IsDestroyed) Audio.StopVoices(this, mainOnly: false);
    }

    // FindSystem: a world that never made its audio system has no switch that mutes new sources.
    public override void OnCreate()
    {
        if (World.FindSystem<AudioSystem>() is { MuteNewSources: true }) Mute = true;
    }

    public override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    // FindSystem: a source that never played has no voices, and must not create the system on its way out.
    public override void OnDisable() => World.FindSystem<AudioSystem>()?.StopVoices(this, mainOnly: false);
}

namespace Hush.Engine;

/// <summary>
/// Keeps every sounding voice of the world: which source and clip, how far it has played and how
/// loud it should be. Playback time runs on unscaled frame time (slowing game time does not bend
/// the sounds), so IsPlaying is the same headless and on a device. <see cref="Paused"/> is the
/// pause menu's switch: each source then holds, ducks or plays on by its WhilePaused. The backend
/// only voices what this system decides; the default is a silent one that records every play.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>Voices at once; a new one beyond this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 32;

    struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale, Sent;
        public bool Loop, OneShot, Held;
        public double Position;
        public long StartFrame;
    }

    /// <summary>Level of ducked sources while paused, as a share of their volume.</summary>
    public const float DuckLevel = 0.3f;
    /// <summary>Time the duck takes to fade fully down or back up, in real seconds.</summary>
    public const float DuckSeconds = 0.25f;

    /// <summary>
    /// While true, voices of Hold sources stand still and silent (and resume where they were),
    /// Duck sources fade down to DuckLevel, Play sources are untouched.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// While true every audio source created from then on starts muted (a sound-off switch that
    /// mutes the sources there are must also cover those a later level or effect brings).
    /// </summary>
    public bool MuteNewSources { get; set; }

    /// <summary>The gain on ducked sources now: 1 when not paused, falling to DuckLevel over DuckSeconds.</summary>
    public float Duck { get; private set; } = 1f;

    // One volume per AudioBus, by its number.
    readonly float[] _busVolumes = [1f, 1f];

    /// <summary>The volume of a group, 0 to 1 (1 unless set).</summary>
    public float BusVolume(AudioBus bus) => _busVolumes[(int)bus];

    /// <summary>Scales every source of the group, playing voices too (from the end of this frame); clamped to 0-1.</summary>
    public void SetBusVolume(AudioBus bus, float volume) => _busVolumes[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    readonly List<Voice> _voices = new(MaxVoices);
    IAudioBackend _backend = new SilentAudioBackend();
    int _nextVoice;

    /// <summary>What makes the sound. Replacing it ends every voice of the old one (which is disposed).</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Id, ranOut: false);
            _voices.Clear();
            _backend.Dispose();
            _backend = value;
        }
    }

    /// <summary>The plays recorded by the silent backend (empty for any other backend).</summary>
    public IReadOnlyList<AudioPlay> Plays => _backend is SilentAudioBackend s ? s.Plays : [];

    public int VoiceCount => _voices.Count;

    internal void Start(AudioSource source, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        if (!oneShot) StopVoices(source, mainOnly: true);
        if (_voices.Count >= MaxVoices) EndVoice(OldestToSteal(), ranOut: false);
        float volume = Math.Clamp(source.Volume, 0f, 1f) * scale;
        bool held = IsHeld(source);
        // a held voice starts silent as well, so a device that mixes before the pause lands plays nothing of it
        float effective = held ? 0f : Heard(source, scale);
        var voice = new Voice
        {
            Id = ++_nextVoice, Source = source, Clip = clip, Scale = scale, Sent = effective,
            Loop = loop, OneShot = oneShot, StartFrame = World.Clock.FrameCount, Held = held,
        };
        _voices.Add(voice);
        _backend.Start(new AudioPlay(voice.Id, clip, volume, effective, source.Mute, loop, oneShot, voice.StartFrame, source.Name));
        // asked for during a pause: it waits, from its first sample, for the resume
        if (voice.Held) _backend.SetPaused(voice.Id, true);
    }

    bool IsHeld(AudioSource source) => Paused && source.WhilePaused == AudioPauseMode.Hold;

    /// <summary>What a voice of this source is heard at: mute, volume, one-shot scale, its group's volume and the duck.</summary>
    float Heard(AudioSource source, float scale)
    {
        if (source.Mute) return 0f;
        float volume = Math.Clamp(source.Volume, 0f, 1f) * scale * _busVolumes[(int)source.Bus];
        return source.WhilePaused == AudioPauseMode.Duck ? volume * Duck : volume;
    }


    /// <summary>Stops the source's main clip, or everything it plays when <paramref name="mainOnly"/> is false.</summary>
    internal void StopVoices(AudioSource source, bool mainOnly)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source) && (!mainOnly || !_voices[i].OneShot)) EndVoice(i, ranOut: false);
    }

    internal bool IsPlayingMain(AudioSource source) => FindMain(source) >= 0;

    internal float MainPosition(AudioSource source)
    {
        int i = FindMain(source);
        return i < 0 ? 0f : (float)_voices[i].Position;
    }

    int FindMain(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, source) && !_voices[i].OneShot) return i;
        return -1;
    }

    int OldestToSteal()
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].OneShot) return i;
        return 0;
    }

    void EndVoice(int index, bool ranOut)
    {
        int id = _voices[index].Id;
        _voices.RemoveAt(index);
        _backend.Stop(id, ranOut);
    }

    /// <summary>
    /// Advances every voice by this frame's unscaled time (held ones stay), ends the finished ones,
    /// follows the pause, the duck, volume and mute.
    /// </summary>
    public override void EndOfFrame()
    {
        double dt = World.Clock.UnscaledDelta;
        long frame = World.Clock.FrameCount;
        float duckTarget = Paused ? DuckLevel : 1f, duckStep = (1f - DuckLevel) * (float)dt / DuckSeconds;
        Duck = Duck < duckTarget ? MathF.Min(duckTarget, Duck + duckStep) : MathF.Max(duckTarget, Duck - duckStep);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            bool held = IsHeld(v.Source);
            if (held != v.Held)
            {
                v.Held = held;
                _backend.SetPaused(v.Id, held);
            }
            // A voice started this frame begins sounding now; it has not played any of this frame yet.
            if (v.StartFrame != frame && !held) v.Position += dt;
            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (!v.Loop) { EndVoice(i, ranOut: true); continue; }
                v.Position %= length;
            }
            float effective = Heard(v.Source, v.Scale);
            if (effective != v.Sent)
            {
                v.Sent = effective;
                _backend.SetVolume(v.Id, effective);
            }
            _voices[i] = v;
        }
        _backend.Update();
    }

    public override void OnShutdown()
    {
        for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Id, ranOut: false);
        _voices.Clear();
        _backend.Dispose();
    }
}

namespace Hush.Engine;

/// <summary>
/// Keeps every sounding voice of the world: which source and clip, how far it has played and how
/// loud it should be. Playback time runs on unscaled frame time (a paused game still finishes
/// its sounds), so IsPlaying is the same headless and on a device. The backend only voices
/// what this system decides; the default is a silent one that records every play.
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
        public bool Loop, OneShot;
        public double Position;
        public long StartFrame;
    }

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
        float effective = source.Mute ? 0f : volume;
        var voice = new Voice
        {
            Id = ++_nextVoice, Source = source, Clip = clip, Scale = scale, Sent = effective,
            Loop = loop, OneShot = oneShot, StartFrame = World.Clock.FrameCount,
        };
        _voices.Add(voice);
        _backend.Start(new AudioPlay(voice.Id, clip, volume, effective, source.Mute, loop, oneShot, voice.StartFrame, source.Name));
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

    /// <summary>Advances every voice by this frame's unscaled time, ends the finished ones, follows volume and mute.</summary>
    public override void EndOfFrame()
    {
        double dt = World.Clock.UnscaledDelta;
        long frame = World.Clock.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A voice started this frame begins sounding now; it has not played any of this frame yet.
            if (v.StartFrame != frame) v.Position += dt;
            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (!v.Loop) { EndVoice(i, ranOut: true); continue; }
                v.Position %= length;
            }
            float effective = v.Source.Mute ? 0f : Math.Clamp(v.Source.Volume, 0f, 1f) * v.Scale;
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

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// Voices the AudioSystem through raylib. One-shots and plain plays use a small pool of sound
/// aliases per clip (so a clip can overlap itself); looping voices stream their clip through an
/// AudioStream that Update refills, wrapping at the clip's end without a gap.
/// Open() falls back to the silent backend, with one log line, when there is no audio device:
/// raylib crashes on sound aliases without one.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Copies of one clip that can sound at once.</summary>
    const int VoicesPerClip = 5;
    /// <summary>Frames per stream buffer (raylib double-buffers): about 93 ms at 44.1 kHz.</summary>
    const int StreamChunk = 4096;

    sealed class ClipVoices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];  // [0] owns the samples, the rest are aliases
        public readonly int[] Owner = new int[VoicesPerClip];        // the voice id each copy plays, 0 when free
        public readonly bool[] Held = new bool[VoicesPerClip];       // paused copies are not free, though raylib says they are not playing
        public int Next;
    }

    sealed class Loop
    {
        public AudioStream Stream;
        public AudioClip Clip = null!;
        public int Cursor, Voice;
    }

    readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    readonly Dictionary<int, (ClipVoices clip, int slot)> _playing = new();
    readonly List<Loop> _loops = new(), _idleLoops = new();
    readonly short[] _chunk = new short[StreamChunk];
    bool _disposed;

    RaylibAudioBackend() { }

    public bool IsAudible => true;

    /// <summary>The raylib backend when an audio device opens, else a silent one that records nothing.</summary>
    public static IAudioBackend Open(Logger log)
    {
        SetAudioStreamBufferSizeDefault(StreamChunk);
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        log.Write("No audio device found: sound is off");
        return new SilentAudioBackend(record: false);
    }

    public void Start(in AudioPlay play)
    {
        if (play.Loop) StartLoop(play);
        else StartSound(play);
    }

    void StartSound(in AudioPlay play)
    {
        var voices = VoicesOf(play.Clip);
        // A free copy if there is one, else the one that has sounded longest.
        int slot = -1;
        for (int i = 0; i < VoicesPerClip && slot < 0; i++)
        {
            int s = (voices.Next + i) % VoicesPerClip;
            if (voices.Owner[s] == 0 || (!voices.Held[s] && !IsSoundPlaying(voices.Sounds[s]))) slot = s;
        }
        if (slot < 0) slot = voices.Next;
        voices.Next = (slot + 1) % VoicesPerClip;
        if (voices.Owner[slot] != 0) _playing.Remove(voices.Owner[slot]);
        voices.Owner[slot] = play.Voice;
        voices.Held[slot] = false;
        _playing[play.Voice] = (voices, slot);
        SetSoundVolume(voices.Sounds[slot], play.EffectiveVolume);
        PlaySound(voices.Sounds[slot]);
    }

    ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        voices = new ClipVoices();
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            voices.Sounds[0] = LoadSoundFromWave(wave);  // copies the samples; the managed array stays ours
        }
        for (int i = 1; i < VoicesPerClip; i++) voices.Sounds[i] = LoadSoundAlias(voices.Sounds[0]);
        _clips[clip] = voices;
        return voices;
    }

    void StartLoop(in AudioPlay play)
    {
        Loop? loop = null;
        for (int i = 0; i < _idleLoops.Count; i++)
            if (_idleLoops[i].Stream.SampleRate == (uint)play.Clip.SampleRate) { loop = _idleLoops[i]; _idleLoops.RemoveAt(i); break; }
        loop ??= new Loop { Stream = LoadAudioStream((uint)play.Clip.SampleRate, 16, 1) };
        loop.Clip = play.Clip;
        loop.Cursor = 0;
        loop.Voice = play.Voice;
        _loops.Add(loop);
        SetAudioStreamVolume(loop.Stream, play.EffectiveVolume);
        Refill(loop);
        PlayAudioStream(loop.Stream);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_playing.TryGetValue(voice, out var p)) SetSoundVolume(p.clip.Sounds[p.slot], volume);
        else if (FindLoop(voice) is { } loop) SetAudioStreamVolume(_loops[loop].Stream, volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_playing.TryGetValue(voice, out var p))
        {
            p.clip.Held[p.slot] = paused;
            if (paused) PauseSound(p.clip.Sounds[p.slot]);
            else ResumeSound(p.clip.Sounds[p.slot]);
        }
        else if (FindLoop(voice) is { } loop)
        {
            // a paused stream takes no buffers, so Update leaves its cursor where it stopped
            if (paused) PauseAudioStream(_loops[loop].Stream);
            else ResumeAudioStream(_loops[loop].Stream);
        }
    }

    public void Stop(int voice, bool ranOut)
    {
        if (_playing.Remove(voice, out var p))
        {
            p.clip.Owner[p.slot] = 0;
            p.clip.Held[p.slot] = false;
            // The frame clock runs a little ahead of the device: a clip that ran out keeps its last milliseconds.
            if (!ranOut) StopSound(p.clip.Sounds[p.slot]);
        }
        else if (FindLoop(voice) is { } i)
        {
            var loop = _loops[i];
            _loops.RemoveAt(i);
            StopAudioStream(loop.Stream);
            _idleLoops.Add(loop);
        }
    }

    int? FindLoop(int voice)
    {
        for (int i = 0; i < _loops.Count; i++) if (_loops[i].Voice == voice) return i;
        return null;
    }

    /// <summary>Keeps every looping stream fed; raylib asks for a buffer when one has been played.</summary>
    public void Update()
    {
        for (int i = 0; i < _loops.Count; i++) Refill(_loops[i]);
    }

    void Refill(Loop loop)
    {
        var samples = loop.Clip.Samples;
        // Two buffers at most: raylib double-buffers, and a device that never paces must not trap the frame.
        for (int fill = 0; fill < 2 && IsAudioStreamProcessed(loop.Stream); fill++)
        {
            for (int n = 0; n < StreamChunk; n++)
            {
                _chunk[n] = samples[loop.Cursor];
                if (++loop.Cursor == samples.Length) loop.Cursor = 0;
            }
            fixed (short* p = _chunk) UpdateAudioStream(loop.Stream, p, StreamChunk);
        }
    }

    /// <summary>Aliases go before the sounds they share, then the device closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var loop in _loops) UnloadAudioStream(loop.Stream);
        foreach (var loop in _idleLoops) UnloadAudioStream(loop.Stream);
        foreach (var voices in _clips.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) UnloadSoundAlias(voices.Sounds[i]);
            UnloadSound(voices.Sounds[0]);
        }
        _loops.Clear(); _idleLoops.Clear(); _clips.Clear(); _playing.Clear();
        CloseAudioDevice();
    }
}

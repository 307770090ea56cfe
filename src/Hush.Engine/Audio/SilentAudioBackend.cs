namespace Hush.Engine;

/// <summary>
/// Makes no sound. Used headless (where it records every play for tests) and on a machine with
/// no audio device (where it records nothing, so a long session does not grow a list).
/// </summary>
public sealed class SilentAudioBackend(bool record = true) : IAudioBackend
{
    readonly List<AudioPlay> _plays = new();

    public bool IsAudible => false;
    public bool Records => record;
    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<AudioPlay> Plays => _plays;

    public void Start(in AudioPlay play)
    {
        if (record) _plays.Add(play);
    }

    public void ClearRecord() => _plays.Clear();

    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice, bool ranOut) { }
    public void Update() { }
    public void Dispose() { }
}

namespace Hush.Engine;

/// <summary>
/// Chooses one of its tracks and loops it on the entity's AudioSource (added when missing).
/// With PlayOnStart the choice is random, from the world's seeded Rand.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioClip?[] Tracks = [];
    public float Volume = 0.7f;
    public bool PlayOnStart = true;

    AudioSource? _source;

    /// <summary>Index of the track playing or last played; -1 before any.</summary>
    public int CurrentTrack { get; private set; } = -1;

    public AudioSource Source => _source.IsAlive() ? _source! : (_source = GetComponent<AudioSource>() ?? Entity.AddComponent<AudioSource>());

    public override void OnStart()
    {
        if (PlayOnStart) PlayRandom();
    }

    public void PlayRandom()
    {
        if (Tracks.Length > 0) Play(Rand.Range(0, Tracks.Length));
    }

    /// <summary>Loops the track at this index; an index outside the list, or a missing track, plays nothing.</summary>
    public void Play(int index)
    {
        if ((uint)index >= (uint)Tracks.Length || Tracks[index] == null) return;
        var source = Source;
        source.Clip = Tracks[index];
        source.Loop = true;
        source.Volume = Volume;
        source.Play();
        CurrentTrack = index;
    }

    public void Next()
    {
        if (Tracks.Length > 0) Play((CurrentTrack + 1) % Tracks.Length);
    }

    public void Stop() => _source?.Stop();
}

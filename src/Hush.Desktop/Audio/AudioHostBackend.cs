namespace Hush.Desktop;

/// <summary>
/// Opens the audio device when the world starts and gives the world's AudioSystem the raylib
/// backend (or, with no device, the silent one and a log line saying sound is off). Playback
/// itself is driven by the AudioSystem at the end of each frame; nothing is needed per frame here.
/// The AudioSystem closes its backend when the world is disposed; Shutdown closes it too in case
/// the world never got that far.
/// </summary>
internal sealed class AudioHostBackend : IHostBackend
{
    IAudioBackend? _backend;

    public void Init(World world)
    {
        _backend = RaylibAudioBackend.Open(world.Logger);
        world.GetSystem<AudioSystem>().Backend = _backend;
    }

    public void BeforeTick(World world) { }
    public void Draw(World world) { }

    public void Shutdown() => _backend?.Dispose();
}

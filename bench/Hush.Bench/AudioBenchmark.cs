using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// The effect path of a busy frame (eight one-shots over a looping track, then the frame's voice
/// upkeep) should allocate nothing; rendering a music loop is what loading costs.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    HeadlessHost _host = null!;
    AudioSource _source = null!;
    AudioClip _hit = null!;
    string _loopJson = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // As on a machine without a device: the silent backend keeps no record.
        _host.World.GetSystem<AudioSystem>().Backend = new SilentAudioBackend(record: false);
        _hit = AudioClip.FromPcm16("hit", new short[4410], 44100);
        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = AudioClip.FromPcm16("loop", new short[44100], 44100);
        music.Loop = true;
        music.Play();
        _source = new Entity("Effects").AddComponent<AudioSource>();
        _host.Step(60);
        _loopJson = File.ReadAllText(Path.Combine(AssetDatabase.DefaultRoot, "Music", "Track_1.json"));
    }

    [Benchmark]
    public void EffectsFrame()
    {
        for (int i = 0; i < 8; i++) _source.PlayOneShot(_hit, 0.8f);
        _host.World.Tick(1f / 60f);
    }

    [Benchmark]
    public AudioClip RenderMusicLoop() => AudioClipLoader.FromJson("Music/Track_1", "Music/Track_1.json", _loopJson);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

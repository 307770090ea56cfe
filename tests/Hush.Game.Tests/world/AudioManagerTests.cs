/*
 * Checks which clips AudioManager picks and plays, and how Sounds plays a clip by its index, by
 * reading the plays the headless host records. Start builds a host with a manager, an effect
 * source and a music source, then steps one frame so that the music has been chosen. Random picks
 * follow the seed of the host, so worlds with equal seeds can be compared. The hosts a test
 * creates stay alive in _hosts until Dispose, which xUnit calls after each test case.
 */
using Tidewright.Sounds;
using static AudioManager;

namespace Hush.Game.Tests.Audio;

[Collection(GameCollection.Name)]
public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// One test may start many hosts: the music test starts thirty, two rounds of fifteen seeds.
    /// </summary>
    readonly List<HeadlessHost> _hosts = new();

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
    }

    /// <summary>
    /// 441 zero samples at 44100 per second are 10 ms of silence; the tests tell clips apart by
    /// name alone.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.FromPcm16(name, new short[441], 44100);

    static readonly AudioClip[] Tracks = [Clip("Music/A"), Clip("Music/B"), Clip("Music/C")];

    /// <summary>
    /// The second Money preset is there to be passed over, and PlayerDamage has a preset with an
    /// empty clip list, which is a different case from having no preset.
    /// </summary>
    static readonly ClipPreset[] Presets =
    [
        new() { Type = SoundType.Money, Clip = [Clip("Sounds/Coin_1"), Clip("Sounds/Coin_2")] },
        new() { Type = SoundType.Money, Clip = [Clip("Sounds/Never")] },
        new() { Type = SoundType.GrabLoot, Clip = [Clip("Sounds/Rustle")] },
        new() { Type = SoundType.PlayerDamage, Clip = [] },
    ];

    /// <summary>A manager as a scene would hold it: its own effect source and a looping music source beside it.</summary>
    (HeadlessHost host, AudioManager manager, AudioSource music) Start(int seed = 1, AudioClip[]? tracks = null)
    {
        var host = new HeadlessHost(seed);
        _hosts.Add(host);
        AudioManager manager;
        AudioSource music;
        // Inside this scope the fields are filled before the manager comes to life, so it finds
        // its tracks, music source and presets when it starts.
        using (host.World.BeginConstruction())
        {
            var root = new Entity("AudioManager");
            root.AddComponent<AudioSource>();
            music = new Entity("Music", root).AddComponent<AudioSource>();
            music.Loop = true;
            manager = root.AddComponent<AudioManager>();
            manager._musicClips = tracks ?? Tracks;
            manager._musicSource = music;
            manager._soundClips = Presets;
        }
        host.Step();
        return (host, manager, music);
    }

    /// <summary>
    /// Keeps only plays from the manager's own source, which leaves out the track started on the
    /// "Music" entity.
    /// </summary>
    static IEnumerable<string> Effects(HeadlessHost host) =>
        host.SoundsPlayed.Where(p => p.Source == "AudioManager").Select(p => p.ClipName);

    [Fact]
    public void Only_the_first_preset_of_a_type_is_used_and_its_variants_are_picked_at_random()
    {
        var (host, manager, _) = Start();
        Assert.Same(manager, AudioManager.Instance);
        // Forty draws from two variants make it very unlikely that one is missed, and the fixed
        // seed makes the outcome repeatable. With the rustle that gives the 41 plays below.
        for (int i = 0; i < 40; i++) AudioManager.Instance!.Play(SoundType.Money, 1);
        AudioManager.Instance!.Play(SoundType.GrabLoot, 0.4f);
        var played = Effects(host).ToList();
        Assert.Equal(41, played.Count);
        Assert.DoesNotContain("Sounds/Never", played);
        Assert.Contains("Sounds/Coin_1", played);
        Assert.Contains("Sounds/Coin_2", played);
        var loot = host.SoundsPlayed[^1];
        Assert.Equal(("Sounds/Rustle", 0.4f, true), (loot.ClipName, loot.Volume, loot.OneShot));
    }

    [Theory]
    [InlineData(SoundType.ZombieScream)]   // no preset has it
    [InlineData(SoundType.PlayerDamage)]   // its preset holds no clip
    public void A_type_without_clips_plays_nothing_and_changes_nothing(SoundType sound)
    {
        // The next random number after playing, from worlds with the same seed.
        (float next, int effects) After(Action<AudioManager> play)
        {
            // Start itself draws a number to choose the track, but does so alike in each world of
            // seed 7, so only the play callback can shift the next value.
            var (host, manager, _) = Start(seed: 7);
            play(manager);
            return (Rand.Value, Effects(host).Count());
        }
        var untouched = After(_ => { });
        Assert.Equal((untouched.next, 0), After(m => { for (int i = 0; i < 5; i++) m.Play(sound, 1); }));
        // Playing a real variant does draw a random number, so the comparison above can tell.
        var real = After(m => m.Play(SoundType.Money, 1));
        Assert.Equal(1, real.effects);
        Assert.NotEqual(untouched.next, real.next);
    }

    [Fact]
    public void One_track_is_chosen_at_start_by_the_seed_and_loops_on_the_music_source()
    {
        string Chosen(int seed)
        {
            var (host, _, music) = Start(seed);
            // Two seconds are 200 times the length of a clip, so the source can still be playing
            // only because it loops.
            host.Step(120);
            var plays = host.SoundsPlayed.Where(p => p.Source == "Music").ToList();
            Assert.Single(plays);          // chosen once, not again later
            Assert.True(plays[0].Loop);    // looping is the authored source's setting
            Assert.True(music.IsPlaying);
            return plays[0].ClipName;
        }
        // The second round must repeat the picks seed by seed, and fifteen seeds must between them
        // reach all three tracks.
        var picks = Enumerable.Range(1, 15).Select(Chosen).ToList();
        Assert.Equal(picks, Enumerable.Range(1, 15).Select(Chosen));
        Assert.Equal(3, picks.Distinct().Count());
    }

    [Fact]
    public void With_no_tracks_there_is_no_music_and_effects_still_play()
    {
        // An empty array, not null: null would make Start fall back to Tracks.
        var (host, manager, music) = Start(tracks: []);
        Assert.False(music.IsPlaying);
        manager.Play(SoundType.GrabLoot, 1);
        Assert.Equal(["Sounds/Rustle"], Effects(host));
    }

    [Fact]
    public void Play_ignores_the_sound_switch_and_a_muted_source_plays_silently()
    {
        var (host, manager, _) = Start();
        Tidewright.Saves.Saves.Reload();
        Tidewright.Saves.Saves.Sounds = false;
        manager.Play(SoundType.Money, 1);
        Assert.False(host.SoundsPlayed[^1].Muted);
        manager.GetComponent<AudioSource>()!.Mute = true;
        manager.Play(SoundType.Money, 1);
        var muted = host.SoundsPlayed[^1];
        // Muting leaves the request as it was: the play is recorded with volume 1, and only the
        // effective volume drops to 0.
        Assert.Equal((true, 0f, 1f), (muted.Muted, muted.EffectiveVolume, muted.Volume));
    }

    [Fact]
    public void The_manager_created_last_is_the_instance()
    {
        var (_, first, _) = Start();
        Assert.Same(first, AudioManager.Instance);
        // Added outside a construction scope, the component takes over as the instance at once,
        // without a step.
        var second = new Entity("Second").AddComponent<AudioManager>();
        Assert.Same(second, AudioManager.Instance);
    }

    [Fact]
    public void The_index_player_plays_the_clip_at_a_number_below_its_count_and_nothing_otherwise()
    {
        var host = new HeadlessHost();
        _hosts.Add(host);
        Sounds player;
        using (host.World.BeginConstruction())
        {
            var e = new Entity("SoundPlayer");
            e.AddComponent<AudioSource>();
            player = e.AddComponent<Sounds>();
            player._sounds = [Clip("Sounds/Zero"), Clip("Sounds/One")];
        }
        Assert.Same(player, Sounds.Instance);
        // With two clips, 0 and 1 are the usable indices. The casts reach the last clip, the first
        // number past the end and a negative one, and only the first of these calls may leave a
        // play.
        player.PlaySound((Sounds.SoundType)1, 0.5f);
        player.PlaySound((Sounds.SoundType)2, 1);
        player.PlaySound((Sounds.SoundType)(-1), 1);
        var play = Assert.Single(host.SoundsPlayed);
        Assert.Equal(("Sounds/One", 0.5f, true), (play.ClipName, play.Volume, play.OneShot));
    }
}

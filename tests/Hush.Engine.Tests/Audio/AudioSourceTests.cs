/*
 * Runs audio sources, the audio system and the music player in a headless world, and checks which
 * voices start, how loud they are and how they end. Tests step the host frame by frame and read
 * the outcome from the host's SoundsPlayed, from the source, or from a RecordingBackend put in
 * Audio.Backend. That backend has to be set before the plays a test wants to inspect, since it
 * only lists the calls it receives. Expected voice numbers count the accepted plays of one world
 * from 1.
 */
namespace Hush.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so worlds and voice numbers are not shared
    /// between tests. Entities are made without naming a world and land in the current one, so the
    /// host must exist first.
    /// </summary>
    readonly HeadlessHost _host = new();
    // 0.1 s clips: six frames at 60 frames a second.
    readonly AudioClip _clip = AudioClip.FromPcm16("Sounds/Short", new short[4410], 44100);
    readonly AudioClip _other = AudioClip.FromPcm16("Sounds/Other", new short[4410], 44100);

    public void Dispose() => _host.Dispose();

    AudioSource Source(string name = "Speaker")
    {
        var source = new Entity(name).AddComponent<AudioSource>();
        source.Clip = _clip;
        return source;
    }

    AudioSystem Audio => _host.World.GetSystem<AudioSystem>();

    /// <summary>
    /// The play is made after one step, hence frame 1. Five more frames are 0.083 s of a 0.1 s
    /// clip, so it still sounds; seven are 0.117 s, so it has ended. The looped source then runs
    /// another second, about ten clip lengths, and its Time must still lie within one length.
    /// </summary>
    [Fact]
    public void Play_is_recorded_and_plays_for_the_clip_length_unless_it_loops()
    {
        var once = Source("Once");
        var looped = Source("Looped");
        looped.Loop = true;
        _host.Step();
        once.Volume = 0.5f;
        once.Play();
        looped.Play();
        var play = _host.SoundsPlayed[0];
        Assert.Equal(("Sounds/Short", 0.5f, 1L, "Once", false), (play.ClipName, play.Volume, play.Frame, play.Source, play.Loop));
        Assert.True(_host.SoundsPlayed[1].Loop);
        _host.Step(5);
        Assert.True(once.IsPlaying);
        _host.Step(2);
        Assert.False(once.IsPlaying);
        _host.Step(60);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, _clip.Length);
    }

    /// <summary>
    /// Three frames are 0.05 s, so the one-shots are still sounding when Play replaces the main
    /// voice and the count stays at 3. The null one-shot adds no record: the four are two Plays and
    /// two one-shots. Stop ends the one-shots along with the main clip.
    /// </summary>
    [Fact]
    public void One_shots_overlap_the_main_clip_and_Play_restarts_it()
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(_other, 0.5f);
        source.PlayOneShot(_other);
        Assert.Equal(3, Audio.VoiceCount);
        Assert.Equal(0.5f, _host.SoundsPlayed[1].Volume);
        Assert.True(_host.SoundsPlayed[1].OneShot);
        _host.Step(3);
        source.Play();  // the main clip starts again; the one-shots go on
        Assert.Equal(3, Audio.VoiceCount);
        Assert.Equal(0f, source.Time);
        source.PlayOneShot(null);
        Assert.Equal(4, _host.SoundsPlayed.Count);
        source.Stop();
        Assert.Equal(0, Audio.VoiceCount);
    }

    /// <summary>
    /// MuteNewSources is read when a source is created, not when AddComponent is called. The parked
    /// one is added while the switch is on but created after it is off, so it ends up unmuted.
    /// </summary>
    [Fact]
    public void Sources_made_while_new_sources_are_muted_start_muted_and_those_made_before_or_after_do_not()
    {
        var before = Source("Before");
        Audio.MuteNewSources = true;
        var during = Source("During");
        var template = new Entity("Parked");
        template.SetActive(false);
        var parked = template.AddComponent<AudioSource>();  // made now, created at its first activation
        Audio.MuteNewSources = false;
        var after = Source("After");
        template.SetActive(true);
        Assert.Equal((false, true, false, false), (before.Mute, during.Mute, after.Mute, parked.Mute));
    }

    /// <summary>
    /// Muting sets the voice's volume to 0 but keeps the voice, so unmuting needs no second Play.
    /// Changes to Mute and Volume reach the backend on the next step, which is why each is followed
    /// by one.
    /// </summary>
    [Fact]
    public void A_muted_source_plays_silently_and_unmuting_brings_the_sound_back()
    {
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var source = Source();
        source.Loop = true;
        source.Mute = true;
        source.Play();
        Assert.Equal(0f, backend.Started[0].EffectiveVolume);
        Assert.True(backend.Started[0].Muted);
        source.Mute = false;
        _host.Step();
        Assert.Equal((backend.Started[0].Voice, 1f), backend.Volumes[^1]);
        source.Volume = 0.25f;
        _host.Step();
        Assert.Equal(0.25f, backend.Volumes[^1].volume);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The effective volume is source or one-shot volume times group volume: 0.5 × 0.4 = 0.2 for
    /// the one-shot, and 0.5 × 0.5 = 0.25 for the music once its group is lowered. The effects
    /// source sets no Bus, so this also pins Effects as the default group. Group volumes are held
    /// to 0..1: 7 becomes 1 and NaN becomes 0.
    /// </summary>
    [Fact]
    public void A_group_s_volume_scales_its_sources_only_playing_voices_too_and_mute_still_wins()
    {
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var music = Source("Music");
        music.Bus = AudioBus.Music;
        music.Volume = 0.5f;
        music.Loop = true;
        var effects = Source("Effects");
        music.Play();
        Audio.SetBusVolume(AudioBus.Effects, 0.4f);
        effects.PlayOneShot(_clip, 0.5f);
        Assert.Equal((0.5f, 0.2f), (backend.Started[0].EffectiveVolume, backend.Started[1].EffectiveVolume));
        Assert.Equal(0.5f, backend.Started[1].Volume);  // the source's own volume, before the group's

        Audio.SetBusVolume(AudioBus.Music, 0.5f);
        _host.Step();
        Assert.Equal((backend.Started[0].Voice, 0.25f), backend.Volumes[^1]);
        Assert.Equal(0.4f, Audio.BusVolume(AudioBus.Effects));
        music.Mute = true;
        _host.Step();
        Assert.Equal(0f, backend.Volumes[^1].volume);

        Audio.SetBusVolume(AudioBus.Music, 7f);
        Assert.Equal(1f, Audio.BusVolume(AudioBus.Music));
        Audio.SetBusVolume(AudioBus.Music, float.NaN);
        Assert.Equal(0f, Audio.BusVolume(AudioBus.Music));
    }

    /// <summary>
    /// Refused plays take no voice number, so a holds voices 1 and 2 and b holds 3. Disabling a
    /// stops both of its voices at once, while destroying b's entity takes effect in the next step.
    /// The stopped voices are sorted because their order is not part of the rule.
    /// </summary>
    [Fact]
    public void Sources_that_are_off_play_nothing_and_switching_a_source_off_stops_it()
    {
        var disabled = Source();
        disabled.Enabled = false;
        disabled.Play();
        var hidden = Source();
        hidden.Entity.SetActive(false);
        hidden.PlayOneShot(_clip);
        Assert.Empty(_host.SoundsPlayed);

        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var a = Source();
        var b = Source();
        a.Play(); a.PlayOneShot(_other);
        b.Play();
        a.Enabled = false;
        Assert.Equal([1, 2], backend.Stopped.Order());
        b.Entity.Destroy();
        _host.Step();
        Assert.Equal([1, 2, 3], backend.Stopped.Order());
        Assert.Equal(0, Audio.VoiceCount);
    }

    /// <summary>
    /// The looping clip and MaxVoices + 2 one-shots make three voices too many, so the three oldest
    /// one-shots, 2 to 4, are stopped in that order.
    /// </summary>
    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_gives_way()
    {
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var source = Source();
        source.Loop = true;
        source.Play();
        for (int i = 0; i < AudioSystem.MaxVoices + 2; i++) source.PlayOneShot(_other);
        Assert.Equal(AudioSystem.MaxVoices, Audio.VoiceCount);
        Assert.Equal([2, 3, 4], backend.Stopped);  // voice 1, the looping main clip, is kept
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Eight frames are 0.133 s of real time, longer than the clip, although game time stands
    /// still. The voice must be reported as run out and not as cut.
    /// </summary>
    [Fact]
    public void Sounds_run_out_while_game_time_is_frozen()
    {
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var source = Source();
        source.Play();
        Time.Scale = 0;
        _host.Step(8);
        Assert.False(source.IsPlaying);
        Assert.Equal([1], backend.RanOut);
        Assert.Empty(backend.Stopped);
    }

    /// <summary>
    /// Voices by number: 1 is the world's clip, 2 the music, 3 the menu and 4 the world's one-shot
    /// made during the pause. WhilePaused is left unset on the world source, so holding is the
    /// default.
    /// </summary>
    [Fact]
    public void A_sound_pause_holds_the_world_ducks_the_music_and_lets_the_menu_play_on()
    {
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        var world = Source("World");                 // 0.1 s: six frames
        var music = Source("Music");
        music.Loop = true;
        music.Volume = 0.8f;
        music.WhilePaused = AudioPauseMode.Duck;
        var menu = Source("Menu");
        menu.WhilePaused = AudioPauseMode.Play;
        world.Play(); music.Play();
        _host.Step(3);
        float at = world.Time;

        Audio.Paused = true;
        menu.Play();
        world.PlayOneShot(_other);                   // asked for during the pause: waits for the resume
        _host.Step(30);
        // Only the held voices get a pause call; the ducked music and the menu sound get none.
        Assert.Equal([1, 4], backend.Pauses.Where(p => p.paused).Select(p => p.voice).Order());
        Assert.Equal(0f, backend.Started[3].EffectiveVolume);  // and the waiting one does not start with a blip
        Assert.True(world.IsPlaying);                // held, not ended: half a second has passed
        Assert.Equal(at, world.Time);
        Assert.False(menu.IsPlaying);                // the menu's own sound ran its course
        Assert.Equal(0.8f * AudioSystem.DuckLevel, backend.Volumes.Last(v => v.voice == 2).volume, 1e-5f);
        var fade = backend.Volumes.Where(v => v.voice == 2).Select(v => v.volume).ToList();
        Assert.True(fade.Count > 3, "the music fades down over a few frames rather than dropping at once");

        Audio.Paused = false;
        _host.Step();
        Assert.Equal([1, 4], backend.Pauses.Where(p => !p.paused).Select(p => p.voice).Order());
        Assert.True(world.Time > at);
        _host.Step(30);
        Assert.False(world.IsPlaying);
        Assert.Equal([1, 3, 4], backend.RanOut.Order());  // each ran out, none was cut
        Assert.Equal(0.8f, backend.Volumes.Last(v => v.voice == 2).volume, 1e-5f);

        music.Mute = true;                           // the sound switch still wins over the duck
        Audio.Paused = true;
        _host.Step(30);
        Assert.Equal(0f, backend.Volumes.Last(v => v.voice == 2).volume);
    }

    /// <summary>
    /// Assigning a new backend stops the running voice on the old one, which is then disposed, and
    /// the source no longer counts as playing.
    /// </summary>
    [Fact]
    public void Play_on_start_plays_before_the_first_frame_and_a_new_backend_ends_the_old_voices()
    {
        var old = new RecordingBackend();
        Audio.Backend = old;
        var source = Source();
        source.PlayOnStart = true;
        _host.Step();
        Assert.Single(old.Started);
        Audio.Backend = new SilentAudioBackend();
        Assert.Equal([1], old.Stopped);
        Assert.True(old.Disposed);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_music_player_loops_a_seeded_random_track_and_steps_through_the_others()
    {
        int Chosen(int seed)
        {
            // Each seed gets its own host, which becomes the current world, so the player entity
            // is created in that one.
            using var host = new HeadlessHost(seed);
            var player = new Entity("Music").AddComponent<MusicPlayer>();
            player.Tracks = [_clip, _other, _clip, _other, _clip];
            host.Step();
            Assert.True(player.Source.IsPlaying && player.Source.Loop);
            // Tracks repeats the same two clips, so the choice is compared by index; the clip
            // alone would not tell which track was picked.
            Assert.Same(player.Tracks[player.CurrentTrack], player.Source.Clip);
            return player.CurrentTrack;
        }
        var picks = Enumerable.Range(1, 12).Select(Chosen).ToList();
        Assert.Equal(picks, Enumerable.Range(1, 12).Select(Chosen));  // the same seeds choose the same tracks
        Assert.True(picks.Distinct().Count() > 1);                    // and different seeds do not all agree

        // The hosts made in Chosen took over as current world and are disposed by now. Without
        // this line the next entity would not be made in this test's world.
        World.Current = _host.World;
        var music = new Entity("Music").AddComponent<MusicPlayer>();
        music.PlayOnStart = false;
        music.Tracks = [_clip, _other];
        music.Play(1);
        // Next wraps from the last track, 1, to 0.
        music.Next();
        Assert.Equal(0, music.CurrentTrack);
        // Index 7 is out of range and CurrentTrack stays 0; wrapping or clamping to the last track
        // would give 1.
        music.Play(7);
        Assert.Equal(0, music.CurrentTrack);
    }

    /// <summary>
    /// Lists each backend call in order, so the last entry of Volumes is the newest level sent. It
    /// keeps no clock of its own: the audio system decides when a voice ends and says so through
    /// Stop.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<AudioPlay> Started = new();
        public readonly List<(int voice, float volume)> Volumes = new();
        public readonly List<int> Stopped = new(), RanOut = new();
        public bool Disposed;
        public bool IsAudible => true;
        public void Start(in AudioPlay play) => Started.Add(play);
        public void SetVolume(int voice, float volume) => Volumes.Add((voice, volume));
        public readonly List<(int voice, bool paused)> Pauses = new();
        public void SetPaused(int voice, bool paused) => Pauses.Add((voice, paused));
        /// <summary>
        /// The flag separates voices that reached their end from those cut short, so tests can
        /// assert that nothing was cut.
        /// </summary>
        public void Stop(int voice, bool ranOut) => (ranOut ? RanOut : Stopped).Add(voice);
        public void Update() { }
        public void Dispose() => Disposed = true;
    }
}

/*
 * Renders small songs written as JSON patterns and checks the samples that come out. Song wraps a
 * track in a fixed tempo and bar layout, Music loads the result, and the assertions listen to time
 * windows by measuring pitch with SynthTests.CrossingRate or peak level with Level. The windows
 * follow from the layout of one second a bar and a quarter second a step, so changing the tempo in
 * Song would invalidate them.
 */
namespace Hush.Engine.Tests.Audio;

public class MusicSynthTests
{
    static AudioClip Music(string json) => AudioClipLoader.FromJson("Music/Test", "Music/Test.json", json);

    // 120 beats a minute, 2 beats of 2 steps: a bar is 1 s, a step 0.25 s.
    static string Song(string tracks, string instrument = """{ "wave": "sine", "pitch": 440, "attack": 0.01, "release": 0.01 }""", string bars = "") =>
        $$"""{ "tempo": 120, "beatsPerBar": 2, "stepsPerBeat": 2, {{bars}} "instruments": { "tone": {{instrument}} }, "tracks": [ {{tracks}} ] }""";

    [Fact]
    public void Notes_sound_at_their_pitch_for_their_steps_and_holds()
    {
        var clip = Music(Song("""{ "instrument": "tone", "bars": [ "A4 - - .", "A5 . . .", "C4+E4 . . ." ] }"""));
        Assert.Equal(3.0, clip.Length, 3);
        // The note covers 0 to 0.75 s; the window stays inside it to keep clear of the attack and
        // release.
        Assert.InRange(SynthTests.CrossingRate(clip, 0.05, 0.7), 435, 445);   // A4 held for three steps
        // The fourth step runs from 0.75 to 1 s. Reading from 0.8 leaves room for the 0.01 s
        // release, after which the samples are exactly zero.
        Assert.Equal(0, Level(clip, 0.8, 0.95));                              // the rest
        Assert.InRange(SynthTests.CrossingRate(clip, 1.02, 1.22), 870, 890);  // A5, one step
        Assert.Equal(0, Level(clip, 1.3, 1.95));
        Assert.True(Level(clip, 2.02, 2.2) > 0);                              // a chord sounds
    }

    [Fact]
    public void Transpose_shifts_by_semitones_and_a_hit_keeps_the_instrument_pitch()
    {
        // Twelve semitones are an octave, so A4 at 440 Hz is expected near 880.
        var up = Music(Song("""{ "instrument": "tone", "transpose": 12, "bars": [ "A4 - - -" ] }"""));
        Assert.InRange(SynthTests.CrossingRate(up, 0.1, 0.9), 870, 890);
        // An x names no note, so the 300 Hz set on the instrument is what should sound.
        var hit = Music(Song("""{ "instrument": "tone", "bars": [ "x - - -" ] }""", """{ "wave": "sine", "pitch": 300 }"""));
        Assert.InRange(SynthTests.CrossingRate(hit, 0.1, 0.9), 295, 305);
    }

    [Fact]
    public void A_tail_past_the_end_wraps_to_the_start_so_the_loop_has_no_seam()
    {
        // The last step rings on for half a second: that half second belongs at the start of the loop.
        var clip = Music(Song("""{ "instrument": "tone", "bars": [ ". . . A4" ] }""",
                              """{ "wave": "sine", "pitch": 440, "attack": 0.01, "release": 0.2, "ring": 0.5 }"""));
        Assert.Equal(1.0, clip.Length, 3);
        Assert.True(Level(clip, 0.0, 0.3) > 0);
        // The note starts at 0.75 s and its tail wraps to fill 0 to 0.5 s, so only the gap between
        // the two is silent.
        Assert.Equal(0, Level(clip, 0.55, 0.74));
    }

    [Fact]
    public void Shorter_tracks_repeat_over_the_song()
    {
        var clip = Music(Song("""{ "instrument": "tone", "bars": [ "A4 . . ." ] }""", bars: "\"bars\": 3,"));
        Assert.Equal(3.0, clip.Length, 3);
        // The track has one bar and the song three, so sound here comes from the third pass of the
        // pattern.
        Assert.True(Level(clip, 2.02, 2.2) > 0);
    }

    static int Level(AudioClip clip, double from, double to)
    {
        int max = 0;
        var s = clip.Samples;
        // Takes the highest absolute sample in the window. The cast to int matters because
        // Math.Abs on a short throws for -32768.
        for (int i = (int)(from * clip.SampleRate); i < (int)(to * clip.SampleRate); i++) max = Math.Max(max, Math.Abs((int)s[i]));
        return max;
    }

    [Theory]
    [InlineData("""{ "instrument": "tone", "bars": [ "A4 . ." ] }""", "tracks[0].bars[0]: has 3 steps; a bar has 4 (2 beats of 2)")]
    [InlineData("""{ "instrument": "tone", "bars": [ "H4 . . ." ] }""", "tracks[0].bars[0]: \"H4\" is not a step")]
    [InlineData("""{ "instrument": "tone", "bars": [ "A4+ . . ." ] }""", "tracks[0].bars[0]: \"A4+\" is not a step")]
    [InlineData("""{ "instrument": "drum", "bars": [ "x . . ." ] }""", "tracks[0].instrument: no instrument is called \"drum\"")]
    [InlineData("""{ "instrument": "tone", "bars": [] }""", "tracks[0].bars: is empty")]
    [InlineData("""{ "instrument": "tone", "bars": [ ". . . ." ] }""", "renders to silence")]
    public void Bad_patterns_are_refused_naming_the_track_and_bar(string track, string expected)
    {
        var e = Assert.Throws<AssetException>(() => Music(Song(track)));
        Assert.StartsWith("Music/Test.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_loop_longer_than_the_bound_is_refused()
    {
        // At one second a bar, 200 bars make the 200 s quoted in the message.
        var e = Assert.Throws<AssetException>(() => Music(Song("""{ "instrument": "tone", "bars": [ "A4 . . ." ] }""", bars: "\"bars\": 200,")));
        Assert.Contains("lasts 200 s", e.Message);
    }
}

/*
 * Loads sound descriptions from JSON and checks the rendered samples for repeatability, loudness,
 * pitch, length, clean edges and tone colour. Since a waveform is awkward to compare directly, the
 * tests reduce it to one number, through CrossingRate for pitch and Roughness for brightness, and
 * accept a range. CrossingRate is also used by the music tests, so a change to it affects both.
 * Malformed descriptions must fail with a single-line AssetException that names the file and
 * field.
 */
namespace Hush.Engine.Tests.Audio;

public class SynthTests
{
    static AudioClip Sound(string json) => AudioClipLoader.FromJson("Sounds/Test", "Sounds/Test.json", json);

    /// <summary>Rising zero crossings per second of a stretch of the clip: the pitch of a plain tone.</summary>
    internal static double CrossingRate(AudioClip clip, double from, double to)
    {
        // A cycle of a plain tone goes from negative to zero or above once, so the count over the
        // window's seconds is its frequency. Noise or a rich waveform may cross more often, which
        // would make the number meaningless as a pitch.
        var s = clip.Samples;
        int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate), n = 0;
        for (int i = a + 1; i < b; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n / (to - from);
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_changes_the_noise()
    {
        // SEED is not valid JSON by itself; it has to be replaced with a number before loading.
        const string noise = """{ "length": 0.2, "layers": [ { "wave": "noise", "seed": SEED } ] }""";
        var a = Sound(noise.Replace("SEED", "4"));
        var b = Sound(noise.Replace("SEED", "4"));
        var c = Sound(noise.Replace("SEED", "5"));
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    public void Loud_layers_are_normalised_to_the_volume_below_full_scale(double volume)
    {
        // Four full-gain squares would sum to four times full scale without normalisation.
        string layer = """{ "wave": "square", "pitch": 220, "gain": 4 }""";
        var clip = Sound($$"""{ "length": 0.1, "volume": {{volume}}, "layers": [ {{layer}}, {{layer}}, {{layer}}, {{layer}} ] }""");
        // The sum is scaled so that its peak lands on volume times MaxPeak, which makes 0.5 half
        // as loud as 1 however many layers are stacked.
        Assert.Equal(volume * AudioClip.MaxPeak, clip.Peak, 3);
        Assert.True(clip.Peak < 0.9f);
    }

    [Fact]
    public void A_tone_sounds_at_its_pitch_and_a_sweep_moves_between_its_ends()
    {
        var tone = Sound("""{ "length": 1, "layers": [ { "wave": "sine", "pitch": 440 } ] }""");
        // Over 0.8 s a 440 Hz tone gives 352 crossings, and one miscounted at an edge shifts the
        // rate by only 1.25, well within the range.
        Assert.InRange(CrossingRate(tone, 0.1, 0.9), 435, 445);
        var sweep = Sound("""{ "length": 1, "layers": [ { "wave": "sine", "pitch": 200, "pitchEnd": 800 } ] }""");
        // In a 0.1 s window one crossing is worth 10 Hz and the pitch is already moving, so the
        // ranges at both ends are wide.
        Assert.InRange(CrossingRate(sweep, 0.0, 0.1), 190, 240);
        Assert.InRange(CrossingRate(sweep, 0.9, 1.0), 700, 810);
    }

    [Fact]
    public void Length_comes_from_the_sound_or_from_its_last_repeat()
    {
        // Half a second giving 22050 samples means rendering at 44100 a second.
        Assert.Equal(22050, Sound("""{ "length": 0.5, "layers": [ { "wave": "sine" } ] }""").SampleCount);
        // Start 0.1 + 3 repeats 0.2 apart + length 0.05 = 0.75 s.
        var repeated = Sound("""{ "layers": [ { "wave": "sine", "start": 0.1, "length": 0.05, "repeat": { "count": 4, "interval": 0.2 } } ] }""");
        Assert.Equal(0.75, repeated.Length, 3);
    }

    [Fact]
    public void Hits_start_and_end_in_silence_so_nothing_clicks()
    {
        var clip = Sound("""{ "length": 0.3, "layers": [ { "wave": "square", "pitch": 300, "attack": 0, "release": 0 } ] }""");
        var s = clip.Samples;
        // A square would jump straight to full level, so a first sample under 200 of 32767 shows a
        // short fade even with attack 0.
        Assert.True(Math.Abs((int)s[0]) < 200);
        Assert.True(Math.Abs((int)s[^1]) < 200);
        // Even with no release asked for, the level falls over the last couple of milliseconds
        // (a square sits at full level right up to there otherwise).
        Assert.True(Math.Abs((int)s[^40]) < 0.3 * clip.Peak * 32768);
    }

    [Fact]
    public void A_lowpass_takes_the_fizz_out_of_noise_and_a_pulse_carries_no_offset()
    {
        var raw = Sound("""{ "length": 0.5, "layers": [ { "wave": "noise" } ] }""");
        var low = Sound("""{ "length": 0.5, "layers": [ { "wave": "noise", "filter": { "type": "lowpass", "cutoff": 500 } } ] }""");
        Assert.True(Roughness(low) < Roughness(raw) / 5);
        // A plain pulse that is high for a fifth of its cycle averages 0.2 - 0.8 = -0.6 of its
        // level, so a mean near zero shows that the offset was removed.
        var pulse = Sound("""{ "length": 0.5, "layers": [ { "wave": "pulse", "duty": 0.2, "pitch": 110 } ] }""");
        double mean = 0;
        foreach (short v in pulse.Samples) mean += v;
        Assert.True(Math.Abs(mean / pulse.SampleCount) < 300);
    }

    /// <summary>Mean step between neighbouring samples relative to the level: high for bright sounds.</summary>
    static double Roughness(AudioClip clip)
    {
        var s = clip.Samples;
        double steps = 0, level = 0;
        // Dividing by the level cancels loudness, so the normalised clips can be compared. The
        // sample differences are computed as int and cannot overflow.
        for (int i = 1; i < s.Length; i++) { steps += Math.Abs(s[i] - s[i - 1]); level += Math.Abs((int)s[i]); }
        return steps / level;
    }

    /// <summary>
    /// Each case breaks one rule and pairs it with the path expected in the message, with array
    /// positions counted from 0. Several leave out the wave and still fail on another field, so the
    /// wave is optional.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 0.1, "layers": [ { "wave": "sqare" } ] }""", "layers[0].wave: unknown value \"sqare\"")]
    [InlineData("""{ "length": 0.1, "layers": [ { "wave": "sine", "pich": 200 } ] }""", "layers[0].pich: unknown field")]
    [InlineData("""{ "length": 0.1, "layers": [ { "pitch": 30000 } ] }""", "layers[0].pitch: 30000 is outside 1-20000")]
    [InlineData("""{ "length": 0.1, "layers": [ { "pitch": "high" } ] }""", "layers[0].pitch: expected a number")]
    [InlineData("""{ "length": 0.1 }""", "layers: is required")]
    [InlineData("""{ "length": 0.1, "layers": [] }""", "layers: holds 0 layers")]
    [InlineData("""{ "length": 0.1, "layers": [ { "start": 0.05, "length": 0.1 } ] }""", "layers[0]: ends at 0.15 s, after the sound's length 0.1 s")]
    [InlineData("""{ "layers": [ { "wave": "sine" } ] }""", "layers[0]: needs a length")]
    [InlineData("""{ "length": 0.1, "layers": [ { "gain": 0 } ] }""", "renders to silence")]
    [InlineData("""{ "length": 0.1, "layers": [ { "partials": [[2]] } ] }""", "layers[0].partials[0]: expected [ratio, gain]")]
    [InlineData("""{ "length": 0.1, "layers": [ { "tremolo": { "depth": 0.5 } } ] }""", "layers[0].tremolo.rate: is required")]
    [InlineData("""{ "length": 0.1, "layers": [ { "repeat": { "count": 2.5, "interval": 0.1 } } ] }""", "layers[0].repeat.count: 2.5 is not a whole number")]
    [InlineData("""{ "length": 0.1, "layers": [ """, "broken JSON at line 1")]
    public void Bad_parameters_are_refused_in_one_line_naming_the_file_and_field(string json, string expected)
    {
        var e = Assert.Throws<AssetException>(() => Sound(json));
        Assert.StartsWith("Sounds/Test.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}

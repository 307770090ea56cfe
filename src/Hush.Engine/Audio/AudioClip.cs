namespace Hush.Engine;

/// <summary>
/// A sound held in memory as mono 16-bit samples. Clips are read-only once made and shared by
/// every world that loads them. Assets/Sounds/*.json and Assets/Music/*.json are synthesised at
/// load (see Audio/README.md); a .wav is read as it is.
/// </summary>
[DataAsset("Sounds/*.json"), DataAsset("Sounds/*.wav"), DataAsset("Music/*.json"), DataAsset("Music/*.wav")]
public sealed class AudioClip
{
    /// <summary>The level that peak normalisation aims for at full volume: -1 dBFS, so a clip never clips.</summary>
    public const float MaxPeak = 0.891f;
    public const int DefaultSampleRate = 44100;

    readonly short[] _samples;

    AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        int peak = 0;
        foreach (short s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        Peak = peak / 32768f;
    }

    /// <summary>The asset path it was loaded from ("Sounds/Coin_1"), or the name it was made with.</summary>
    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;
    /// <summary>Largest absolute sample, 0 to 1 of full scale.</summary>
    public float Peak { get; }
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Wraps 16-bit samples as they are (a .wav).</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate {sampleRate} is outside 8000-192000");
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>
    /// Scales float samples so that the loudest one sits at <paramref name="peak"/> of full scale
    /// (at most MaxPeak) and rounds them to 16 bits. Silence stays silence.
    /// </summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, float peak)
    {
        if (samples.Length == 0) throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        float target = Math.Clamp(peak, 0f, MaxPeak);
        float max = 0;
        foreach (float s in samples) max = Math.Max(max, Math.Abs(s));
        float gain = max > 0 ? target / max : 0;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * gain * 32767f), -32767, 32767);
        return FromPcm16(name, pcm, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

namespace Hush.Authoring.Generation;

/// <summary>
/// SplitMix64: a tiny random source whose sequence is fixed by its seed on every runtime and
/// machine, so one seed always writes the same level file.
/// </summary>
public sealed class SeededRandom
{
    ulong _state;

    public SeededRandom(long seed) => _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Index(int count) => (int)(NextBits() % (ulong)count);

    public bool Chance(float p) => Next() < p;

    /// <summary>+1 or -1.</summary>
    public float Side() => Chance(0.5f) ? 1f : -1f;
}

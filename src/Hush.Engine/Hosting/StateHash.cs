using System.Globalization;

namespace Hush.Engine;

/// <summary>
/// A 64-bit FNV-1a hash built from a session's state in a fixed order. Floats go in quantised:
/// rounded to a whole number of steps (positions to 1 mm, see PositionStep), so -0 and 0 hash alike
/// and the hash names a state, not a bit pattern; not-a-number goes in as one fixed value.
/// Two runs that agree to the step hash the same.
/// </summary>
public struct StateHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>Positions are compared to a millimetre.</summary>
    public const float PositionStep = 0.001f;

    ulong _h;
    bool _started;

    public readonly ulong Value => _started ? _h : Offset;

    public void Add(long value)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(value >> (i * 8));
            _h *= Prime;
        }
    }

    public void Add(bool value) => Add(value ? 1L : 0L);

    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value) Add(c);
    }

    /// <summary>The value rounded to whole steps (half to even).</summary>
    public void Add(float value, float step)
    {
        if (float.IsNaN(value)) { Add(long.MinValue); return; }
        double q = Math.Round(value / (double)step, MidpointRounding.ToEven);
        Add(q >= long.MaxValue ? long.MaxValue : q <= long.MinValue + 1 ? long.MinValue + 1 : (long)q);
    }

    public void AddPosition(Vector3 p)
    {
        Add(p.X, PositionStep);
        Add(p.Y, PositionStep);
        Add(p.Z, PositionStep);
    }

    /// <summary>The form printed as "state hash: …": 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}

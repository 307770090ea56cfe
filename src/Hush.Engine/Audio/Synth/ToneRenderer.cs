using System.Runtime.CompilerServices;

namespace Hush.Engine;

/// <summary>
/// Renders tone layers into a float mix buffer. Everything is computed from the layer's own
/// parameters and seed, so the same data always gives the same samples.
/// </summary>
internal static class ToneRenderer
{
    const int FilterUpdateInterval = 32;

    /// <summary>
    /// Adds every repeat of the layer into <paramref name="mix"/>, starting <paramref name="offset"/>
    /// samples in. <paramref name="pitchScale"/> transposes the layer (a note of an instrument);
    /// <paramref name="defaultLength"/> is used when the layer has no length of its own. With
    /// <paramref name="wrap"/> the tail runs on from the start of the buffer (seamless loops),
    /// otherwise it is cut at the end.
    /// </summary>
    public static void AddLayer(ToneLayer l, float[] mix, int rate, int offset, double pitchScale, double defaultLength,
                                double gain, uint hitSeed, bool wrap)
    {
        double length = double.IsNaN(l.Length) ? defaultLength : l.Length;
        if (length <= 0) return;
        uint jitterState = Mix(l.Seed, hitSeed ^ 0xA511E9B3u);
        double level = gain * l.Gain;
        for (int r = 0; r < l.Repeats; r++)
        {
            double jitter = l.RepeatJitter > 0 ? l.RepeatJitter * Unit(ref jitterState) : 0;
            double start = l.Start + r * l.RepeatInterval + jitter;
            int at = offset + (int)Math.Round(start * rate);
            AddHit(l, mix, rate, at, pitchScale, length, level, Mix(l.Seed, hitSeed + (uint)r * 0x9E3779B9u), wrap);
            level *= l.RepeatFade;
            if (level < 1e-6) break;
        }
    }

    // Rendering runs once per clip at load: compile it optimised straight away instead of tiering up mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddHit(ToneLayer l, float[] mix, int rate, int at, double pitchScale, double length, double level,
                       uint noiseState, bool wrap)
    {
        int count = (int)Math.Round(length * rate);
        if (count <= 0 || level <= 0) return;
        int partials = l.PartialRatios.Length;
        Span<double> phase = stackalloc double[partials];
        double partialNorm = 0;
        for (int p = 0; p < partials; p++) partialNorm += Math.Abs(l.PartialGains[p]);
        double f0 = l.Pitch * pitchScale, f1 = l.PitchEnd * pitchScale;
        double driveK = 1 + 15 * l.Drive, driveNorm = Math.Tanh(driveK);
        var filter = new StateVariableFilter();
        var env = new Envelope(l.Attack, l.Decay, l.Sustain, l.Release, length);
        double invRate = 1.0 / rate;
        for (int i = 0; i < count; i++)
        {
            int idx = at + i;
            if (idx >= mix.Length)
            {
                if (!wrap) break;
                idx %= mix.Length;
            }
            if (idx < 0) continue;
            double t = i * invRate, u = i / (double)count;
            double freq = f0 == f1 ? f0 : l.LinearSweep ? f0 + (f1 - f0) * u : f0 * Math.Pow(f1 / f0, u);
            if (l.VibratoDepth > 0) freq *= Math.Pow(2, l.VibratoDepth * Sine(Frac(l.VibratoRate * t)) / 12);

            double white = Unit(ref noiseState) * 2 - 1;
            double tone = 0;
            if (l.Wave == Waveform.Noise) tone = white;
            else
            {
                for (int p = 0; p < partials; p++)
                {
                    double dt = Math.Min(freq * l.PartialRatios[p] * invRate, 0.5);
                    tone += l.PartialGains[p] * Oscillate(l.Wave, phase[p], dt, l.Duty);
                    phase[p] += dt;
                    if (phase[p] >= 1) phase[p] -= Math.Floor(phase[p]);
                }
                tone /= partialNorm;
            }
            double s = l.Noise > 0 ? tone * (1 - l.Noise) + white * l.Noise : tone;
            if (l.Drive > 0) s = Math.Tanh(driveK * s) / driveNorm;
            if (l.Filter != FilterKind.None)
            {
                if (i % FilterUpdateInterval == 0)
                    filter.Tune(l.Cutoff == l.CutoffEnd ? l.Cutoff : l.Cutoff * Math.Pow(l.CutoffEnd / l.Cutoff, u), l.Resonance, rate);
                s = filter.Process(s, l.Filter);
            }
            s *= env.At(t);
            if (l.TremoloDepth > 0)
            {
                double cycle = l.TremoloRate * t;
                double m = l.TremoloSquare
                    ? (cycle - Math.Floor(cycle) < 0.5 ? 0 : 1)
                    : 0.5 - 0.5 * Sine(Frac(cycle + 0.25));
                s *= 1 - l.TremoloDepth * m;
            }
            mix[idx] += (float)(s * level);
        }
    }

    /// <summary>Band-limited (polyBLEP) saw, square and pulse, so high notes do not fizz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Oscillate(Waveform wave, double t, double dt, double duty) => wave switch
    {
        Waveform.Sine => Sine(t),
        Waveform.Triangle => 1 - 4 * Math.Abs(t - 0.5),
        Waveform.Saw => 2 * t - 1 - PolyBlep(t, dt),
        Waveform.Square => (t < 0.5 ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(Frac(t + 0.5), dt),
        // less the pulse's mean (2·duty − 1), so a narrow pulse adds no DC offset
        Waveform.Pulse => (t < duty ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(Frac(t + 1 - duty), dt) + 1 - 2 * duty,
        _ => 0,
    };

    /// <summary>sin(2πt) for t in [0, 1): folded to a quarter wave and a 9th-order series, within 4e-6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Sine(double t)
    {
        double x = t < 0.5 ? t : t - 1;           // -0.5 .. 0.5 turns
        if (x > 0.25) x = 0.5 - x;
        else if (x < -0.25) x = -0.5 - x;         // now -0.25 .. 0.25: a quarter wave either side
        x *= 2 * Math.PI;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880)))));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    static double Frac(double x) => x - Math.Floor(x);

    /// <summary>xorshift32 step mapped to [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Unit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }

    static uint Mix(uint a, uint b)
    {
        uint x = a * 0x85EBCA6Bu ^ b * 0xC2B2AE35u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        return x == 0 ? 0x6D2B79F5u : x;
    }
}

/// <summary>Attack, decay to the sustain level, hold, release to silence at the very end (no click).</summary>
internal readonly struct Envelope
{
    readonly double _attack, _decay, _sustain, _release, _length;

    public Envelope(double attack, double decay, double sustain, double release, double length)
    {
        // A note shorter than its attack and release squeezes both, keeping their proportion.
        double edges = attack + release;
        if (edges > length && edges > 0)
        {
            attack *= length / edges;
            release *= length / edges;
        }
        // Even a "hard" end fades over a couple of milliseconds, so no hit ends in a click.
        release = Math.Min(Math.Max(release, 0.002), length);
        _attack = attack; _decay = decay; _sustain = sustain; _release = release; _length = length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double At(double t)
    {
        double level;
        if (t < _attack) level = t / _attack;
        else if (t < _attack + _decay)
        {
            double u = 1 - (t - _attack) / _decay;
            level = _sustain + (1 - _sustain) * u * u;
        }
        else level = _sustain;
        double releaseStart = _length - _release;
        if (t > releaseStart)
        {
            double u = _release > 0 ? Math.Max(0, 1 - (t - releaseStart) / _release) : 0;
            level *= u * u;
        }
        return level;
    }
}

/// <summary>A topology-preserving state-variable filter: stable while its cutoff sweeps.</summary>
internal struct StateVariableFilter
{
    double _a1, _a2, _a3, _k, _ic1, _ic2;

    public void Tune(double cutoff, double resonance, int rate)
    {
        double fc = Math.Clamp(cutoff, 10, rate * 0.45);
        double g = Math.Tan(Math.PI * fc / rate);
        _k = 2 - 2 * resonance;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double v0, FilterKind kind)
    {
        double v3 = v0 - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Highpass => v0 - _k * v1 - v2,
            _ => v1 * _k,  // band-pass scaled to unity at its centre, whatever the resonance
        };
    }
}

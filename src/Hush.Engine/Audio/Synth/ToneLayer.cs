/*
 * Turns one JSON object into the settings of a synthesised voice. Read fills the fields from a
 * JsonFields reader, giving most numbers a default and a permitted range, and hands the partials
 * array to ReadPartials. SoundSynth.Read collects the layers, checks them against the sound's
 * length with the help of End, then passes them to ToneRenderer.AddLayer, whose arithmetic relies
 * on the ranges enforced here.
 */
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Read casts an index into WaveNames straight to this type, so the two must keep the same order.
/// </summary>
internal enum Waveform { Sine, Triangle, Square, Saw, Pulse, Noise }

/// <summary>
/// Must stay in the order of FilterNames, which Read casts from in the same way.
/// </summary>
internal enum FilterKind { None, Lowpass, Highpass, Bandpass }

/// <summary>
/// One synthesised voice of a sound or an instrument: an oscillator (with optional partials and
/// noise), a pitch sweep with vibrato, a drive stage, a swept filter, an ADSR envelope, tremolo
/// and repeats. Times are seconds, pitches hertz.
/// </summary>
internal sealed class ToneLayer
{
    public static readonly string[] WaveNames = ["sine", "triangle", "square", "saw", "pulse", "noise"];
    public static readonly string[] FilterNames = ["none", "lowpass", "highpass", "bandpass"];

    public Waveform Wave;
    public double Duty = 0.5;
    public double Pitch = 440, PitchEnd = 440;
    public bool LinearSweep;
    /// <summary>
    /// Depth is in semitones: the renderer multiplies the frequency by 2^(depth · sine / 12), so a
    /// depth of 12 swings between half and double the pitch.
    /// </summary>
    public double VibratoRate, VibratoDepth;
    public double[] PartialRatios = [1], PartialGains = [1];
    public double Noise;
    public double Start;
    /// <summary>NaN: lasts to the end of the sound (or of the note).</summary>
    public double Length = double.NaN;
    public double Attack = 0.005, Decay, Sustain = 1, Release = 0.02;
    public double Gain = 1;
    public FilterKind Filter;
    public double Cutoff = 20000, CutoffEnd = 20000, Resonance;
    public double TremoloRate, TremoloDepth;
    public bool TremoloSquare;
    public int Repeats = 1;
    /// <summary>
    /// Hit r starts at Start + r · RepeatInterval plus a random share of RepeatJitter. The level is
    /// multiplied by RepeatFade after each hit, so a fade of 0.5 gives 1, 0.5, 0.25.
    /// </summary>
    public double RepeatInterval, RepeatFade = 1, RepeatJitter;
    public double Drive;
    public uint Seed = 1;

    /// <summary>Where the last repeat ends, at the latest, for a hit of the given length.</summary>
    public double End(double length) => Start + (Repeats - 1) * RepeatInterval + RepeatJitter + length;

    public static ToneLayer Read(JsonFields f)
    {
        var l = new ToneLayer
        {
            Wave = (Waveform)f.Choice("wave", 0, WaveNames),
            Duty = f.Number("duty", 0.5, 0.01, 0.99),
            Pitch = f.Number("pitch", 440, 1, 20000),
        };
        // Defaults to the pitch just read, which means no sweep. The minimum of 1 matters because
        // an exponential sweep divides by the start pitch and raises the ratio to a power.
        l.PitchEnd = f.Number("pitchEnd", l.Pitch, 1, 20000);
        l.LinearSweep = f.Choice("sweep", 0, "exp", "linear") == 1;
        if (f.Object("vibrato") is { } vib)
        {
            l.VibratoRate = vib.RequiredNumber("rate", 0, 50);
            l.VibratoDepth = vib.RequiredNumber("depth", 0, 12);
            vib.Done();
        }
        if (f.Array("partials") is { } partials) ReadPartials(f, partials, l);
        l.Noise = f.Number("noise", 0, 0, 1);
        l.Start = f.Number("start", 0, 0, 60);
        l.Length = f.Has("length") ? f.Number("length", 0, 0.001, 60) : double.NaN;
        l.Attack = f.Number("attack", 0.005, 0, 30);
        l.Decay = f.Number("decay", 0, 0, 30);
        l.Sustain = f.Number("sustain", 1, 0, 1);
        l.Release = f.Number("release", 0.02, 0, 30);
        l.Gain = f.Number("gain", 1, 0, 4);
        if (f.Object("filter") is { } filter)
        {
            // Index 1 is the default, so a filter object that names no type is a low-pass; without
            // the object the layer stays unfiltered.
            l.Filter = (FilterKind)filter.Choice("type", 1, FilterNames);
            l.Cutoff = filter.RequiredNumber("cutoff", 10, 20000);
            l.CutoffEnd = filter.Number("cutoffEnd", l.Cutoff, 10, 20000);
            // The filter's damping is 2 − 2 · resonance, so the 0.98 limit keeps it at 0.04 or
            // more, above zero.
            l.Resonance = filter.Number("resonance", 0, 0, 0.98);
            filter.Done();
        }
        if (f.Object("tremolo") is { } trem)
        {
            l.TremoloRate = trem.RequiredNumber("rate", 0, 200);
            l.TremoloDepth = trem.RequiredNumber("depth", 0, 1);
            l.TremoloSquare = trem.Choice("shape", 0, "sine", "square") == 1;
            trem.Done();
        }
        if (f.Object("repeat") is { } rep)
        {
            l.Repeats = rep.Integer("count", 1, 1, 256);
            l.RepeatInterval = rep.RequiredNumber("interval", 0.001, 10);
            l.RepeatFade = rep.Number("fade", 1, 0, 1);
            l.RepeatJitter = rep.Number("jitter", 0, 0, 1);
            rep.Done();
        }
        l.Drive = f.Number("drive", 0, 0, 1);
        l.Seed = (uint)f.Integer("seed", 1, 0, int.MaxValue);
        return l;
    }

    static void ReadPartials(JsonFields f, JsonElement partials, ToneLayer l)
    {
        int n = partials.GetArrayLength();
        if (n is 0 or > 32) throw f.Fault("partials", $"holds {n} partials; 1-32 are allowed");
        l.PartialRatios = new double[n];
        l.PartialGains = new double[n];
        double sum = 0;
        int i = 0;
        foreach (var p in partials.EnumerateArray())
        {
            string path = $"{f.PathOf("partials")}[{i}]";
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
                throw AssetException.At(f.File, path, "expected [ratio, gain]");
            l.PartialRatios[i] = f.CheckNumber(p[0], path + "[0]", 0.01, 64);
            l.PartialGains[i] = f.CheckNumber(p[1], path + "[1]", -4, 4);
            sum += Math.Abs(l.PartialGains[i]);
            i++;
        }
        // The renderer divides the summed partials by this total of absolute gains, so zero would
        // divide by zero. Absolute values let gains of 1 and -1 pass, with a total of 2.
        if (sum == 0) throw f.Fault("partials", "every gain is zero");
    }
}

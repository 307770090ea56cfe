/*
 * Turns a song written as JSON into one looping clip. Read checks the whole song first, down to
 * the spelling of each step, and only then renders, so the rendering methods rely on well-formed
 * steps and do not check again. RenderTrack walks a track's steps and has RenderHit synthesise
 * each distinct note, giving buffers paired with start offsets. Read then adds them through MixIn
 * into a buffer of exactly one song length and hands it to AudioClip.FromFloats, which sets the
 * final level.
 */
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// A music loop written as note patterns: instruments made of tone layers, and tracks that play
/// one instrument through bars of steps. Tails that run past the end wrap to the start, so the
/// clip loops without a seam. See Audio/README.md for the format.
/// </summary>
internal static class MusicSynth
{
    const double MaxSeconds = 180;

    /// <summary>
    /// Ring is in seconds and is added to a note's held steps, so the sound can outlast the steps
    /// it was written for.
    /// </summary>
    sealed record Instrument(List<ToneLayer> Layers, double Ring);

    public static AudioClip Read(string name, string file, JsonElement root)
    {
        var f = new JsonFields(root, file, "");
        double tempo = f.RequiredNumber("tempo", 30, 300);
        int beatsPerBar = f.Integer("beatsPerBar", 4, 1, 16);
        int stepsPerBeat = f.Integer("stepsPerBeat", 2, 1, 8);
        double volume = f.Number("volume", 0.6, 0.05, 1);
        // Null lets the longest track set the song's length. A given count wins over it: tracks
        // with more bars are cut off, shorter ones repeat.
        int? barsWanted = f.Has("bars") ? f.Integer("bars", 1, 1, 256) : null;
        var instruments = ReadInstruments(f);
        var tracksJson = f.Array("tracks") ?? throw f.Fault("tracks", "is required");
        if (tracksJson.GetArrayLength() == 0) throw f.Fault("tracks", "is empty");
        // Done refuses fields not asked for so far, so a new top-level field must be read above
        // this call.
        f.Done();

        int stepsPerBar = beatsPerBar * stepsPerBeat;
        // Tempo counts beats per minute: at 120 with 2 steps per beat a step lasts 60 / 120 / 2 =
        // 0.25 s, and a 4-beat bar of 8 steps lasts 2 s.
        double stepSeconds = 60.0 / tempo / stepsPerBeat;
        var tracks = new List<(Instrument inst, double gain, int transpose, List<string[]> bars, string path)>();
        int longest = 0, t = 0;
        foreach (var item in tracksJson.EnumerateArray())
        {
            var tf = new JsonFields(item, file, $"tracks[{t++}]");
            string instName = tf.Text("instrument") ?? throw tf.Fault("instrument", "is required");
            if (!instruments.TryGetValue(instName, out var inst)) throw tf.Fault("instrument", $"no instrument is called \"{instName}\"");
            double gain = tf.Number("gain", 1, 0, 4);
            int transpose = tf.Integer("transpose", 0, -48, 48);
            var barsJson = tf.Array("bars") ?? throw tf.Fault("bars", "is required");
            var bars = new List<string[]>();
            int b = 0;
            foreach (var bar in barsJson.EnumerateArray())
            {
                string path = $"{tf.PathOf("bars")}[{b++}]";
                if (bar.ValueKind != JsonValueKind.String) throw AssetException.At(file, path, "expected a string of steps");
                var steps = bar.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (steps.Length != stepsPerBar)
                    throw AssetException.At(file, path, $"has {steps.Length} steps; a bar has {stepsPerBar} ({beatsPerBar} beats of {stepsPerBeat})");
                foreach (var step in steps) CheckStep(step, file, path);
                bars.Add(steps);
            }
            if (bars.Count == 0) throw tf.Fault("bars", "is empty");
            tf.Done();
            longest = Math.Max(longest, bars.Count);
            tracks.Add((inst, gain, transpose, bars, tf.Path));
        }
        int songBars = barsWanted ?? longest;
        double seconds = songBars * stepsPerBar * stepSeconds;
        // Checked before any buffer is made; 180 s at 44100 Hz is already 7,938,000 floats. At the
        // other end, one beat at tempo 300 still gives 8820 samples, so the mix is never empty.
        if (seconds > MaxSeconds) throw AssetException.At(file, "", $"lasts {seconds:0.#} s; a loop may last {MaxSeconds} s at most");

        int rate = AudioClip.DefaultSampleRate;
        int samples = (int)Math.Round(seconds * rate);
        // Each track renders its notes on a thread of its own; the notes are then mixed in track
        // and step order into one buffer, so the result does not depend on how the threads ran and
        // a loop holds one song-long buffer instead of one per track.
        var placed = new List<(float[] hit, int offset)>[tracks.Count];
        // Each pass writes only its own slot, and Parallel.For returns once all have finished, so
        // the mixing below finds every slot filled. An exception thrown in here would surface as
        // an AggregateException, not as the AssetException that the checks above throw.
        Parallel.For(0, tracks.Count, i =>
        {
            var (inst, gain, transpose, bars, _) = tracks[i];
            placed[i] = RenderTrack(inst, gain, transpose, bars, songBars * stepsPerBar, stepsPerBar, stepSeconds, rate);
        });
        var mix = new float[samples];
        foreach (var track in placed)
            foreach (var (hit, offset) in track) MixIn(mix, hit, offset);
        if (SoundSynth.IsSilent(mix)) throw AssetException.At(file, "", "renders to silence");
        // Normalisation makes volume the clip's peak (0.6 gives about 0.535 of full scale), so
        // track gains only set the balance between tracks.
        return AudioClip.FromFloats(name, mix, rate, (float)(volume * AudioClip.MaxPeak));
    }

    /// <summary>
    /// Plays one track over the whole song (a shorter track repeats): each note's sound and the
    /// sample it starts at. Notes that recur with the same pitch and length are rendered once and
    /// placed again, as a sampler would replay them.
    /// </summary>
    static List<(float[] hit, int offset)> RenderTrack(Instrument inst, double gain, int transpose, List<string[]> bars, int totalSteps,
                               int stepsPerBar, double stepSeconds, int rate)
    {
        var placed = new List<(float[] hit, int offset)>();
        // The key leaves out instrument, gain and transpose because they are fixed for one call; a
        // cache shared between tracks would need them. A cached array may be placed many times, so
        // nothing may write to it after rendering.
        var rendered = new Dictionary<(string note, int held), float[]>();
        for (int s = 0; s < totalSteps; s++)
        {
            string step = StepAt(bars, s, stepsPerBar);
            if (step is "." or "-") continue;
            // Counts the "-" steps that follow: "C4 - - ." holds C4 for 3 steps. A hold may cross
            // a bar line but stops at the end of the song, and a "-" with no note before it is as
            // silent as a rest.
            int held = 1;
            while (s + held < totalSteps && StepAt(bars, s + held, stepsPerBar) == "-") held++;
            if (!rendered.TryGetValue((step, held), out var hit))
            {
                hit = RenderHit(inst, step, held * stepSeconds + inst.Ring, transpose, gain, rate);
                rendered[(step, held)] = hit;
            }
            // Worked out from the step index, not summed step by step, so rounding errors do not
            // build up over the song.
            placed.Add((hit, (int)Math.Round(s * stepSeconds * rate)));
        }
        return placed;
    }

    /// <summary>Adds a hit into the loop at an offset; what runs past the end wraps round to the start.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void MixIn(float[] mix, float[] hit, int offset)
    {
        // With a mix of 10 samples, a hit of 5 at offset 8 fills 8-9 and then 0-2. A hit longer
        // than the mix goes round more than once.
        int at = offset % mix.Length, done = 0;
        while (done < hit.Length)
        {
            int n = Math.Min(hit.Length - done, mix.Length - at);
            var into = mix.AsSpan(at, n);
            var from = hit.AsSpan(done, n);
            for (int i = 0; i < n; i++) into[i] += from[i];
            done += n;
            at = 0;
        }
    }

    /// <summary>
    /// With 8 steps per bar and 2 bars, step 19 is in bar 19 / 8 = 2, which wraps to bar 0, at step
    /// 3.
    /// </summary>
    static string StepAt(List<string[]> bars, int step, int stepsPerBar) => bars[step / stepsPerBar % bars.Count][step % stepsPerBar];

    static float[] RenderHit(Instrument inst, string step, double length, int transpose, double gain, int rate)
    {
        double end = 0;
        // A layer whose Length is NaN lasts as long as the note, less its own start; one with a
        // set length ignores the hold. The latest end sizes the buffer.
        foreach (var layer in inst.Layers) end = Math.Max(end, layer.End(double.IsNaN(layer.Length) ? length - layer.Start : layer.Length));
        var hit = new float[Math.Max(1, (int)Math.Ceiling(end * rate))];
        // Counts on across notes and layers and restarts for each hit, so a seed depends only on
        // its place in the chord and not on thread timing.
        uint seed = 0;
        foreach (string note in step.Split('+'))
        {
            // Pitch is a ratio to 440 Hz: A5 gives 2. An "x" plays the layers at their own pitch,
            // and transpose does not touch it.
            double scale = note == "x" ? 1 : NoteFrequency(note, transpose) / 440.0;
            foreach (var layer in inst.Layers)
                ToneRenderer.AddLayer(layer, hit, rate, 0, scale, length - layer.Start, gain, seed++, wrap: false);
        }
        return hit;
    }

    static Dictionary<string, Instrument> ReadInstruments(JsonFields f)
    {
        var insts = f.Object("instruments") ?? throw f.Fault("instruments", "is required");
        var result = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var (name, value) in insts.Members())
        {
            var jf = new JsonFields(value, f.File, insts.PathOf(name));
            double ring = jf.Number("ring", 0, 0, 10);
            var layers = new List<ToneLayer>();
            // With "layers" present, tone fields beside it are never asked for, so Done refuses
            // them. Written inline, they are read through the same reader as "ring".
            if (jf.Array("layers") is { } arr)
            {
                int i = 0;
                foreach (var item in arr.EnumerateArray())
                {
                    var lf = new JsonFields(item, f.File, $"{jf.Path}.layers[{i++}]");
                    layers.Add(ToneLayer.Read(lf));
                    lf.Done();
                }
                if (layers.Count is 0 or > SoundSynth.MaxLayers) throw jf.Fault("layers", $"holds {layers.Count} layers; 1-{SoundSynth.MaxLayers} are allowed");
            }
            else layers.Add(ToneLayer.Read(jf));  // a one-layer instrument is written inline
            jf.Done();
            result[name] = new Instrument(layers, ring);
        }
        if (result.Count == 0) throw f.Fault("instruments", "is empty");
        return result;
    }

    /// <summary>
    /// Rests and holds are valid only as a whole step: "C4+-" fails, as does "C4+" with its empty
    /// last note, while "x" may be part of a chord.
    /// </summary>
    static void CheckStep(string step, string file, string path)
    {
        if (step is "." or "-" or "x") return;
        foreach (string note in step.Split('+'))
            if (note != "x" && !TryParseNote(note, out _))
                throw AssetException.At(file, path, $"\"{step}\" is not a step (a note like C4, F#3 or Bb2, chords joined by +, x, . or -)");
    }

    /// <summary>Equal temperament from A4 = 440 Hz.</summary>
    static double NoteFrequency(string note, int transpose)
    {
        // The result can be ignored because CheckStep has already passed every note that gets
        // here.
        TryParseNote(note, out int midi);
        return 440.0 * Math.Pow(2, (midi + transpose - 69) / 12.0);
    }

    /// <summary>
    /// Letters are case-sensitive and accidentals may cross the octave: Cb4 gives 59, the same as
    /// B3, and B#4 gives 72, the same as C5.
    /// </summary>
    internal static bool TryParseNote(string note, out int midi)
    {
        midi = 0;
        if (note.Length < 2) return false;
        int semitone = note[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semitone < 0) return false;
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        // Exactly one octave digit must remain, so "C10" fails. For "C#" the length test fails
        // first, which keeps note[i] from reading past the end.
        if (i != note.Length - 1 || note[i] is < '0' or > '8') return false;
        // A4 gives 12 * 5 + 9 = 69, the number NoteFrequency takes as 440 Hz.
        midi = 12 * (note[i] - '0' + 1) + semitone;
        return true;
    }
}

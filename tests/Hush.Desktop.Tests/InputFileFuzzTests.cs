/*
 * Damages recordings and settings files from fixed seeds and checks how the program takes them.
 * The recording generator edits the bytes of one good recording, and its test parses each result
 * directly to measure allocation, then replays the same file through the whole program. The data
 * generator builds JSON-like text, which the second test writes as both the progress file and the
 * window file before loading each. Cases run one after another on a single thread, because they
 * share one folder, reuse file names, and count allocation per thread. Each test ends by checking
 * that its mix of cases reached accepted as well as refused input.
 */
using System.Text;
using CsCheck;
using Xunit.Abstractions;

namespace Hush.Desktop.Tests;

/// <summary>
/// Seeded fuzz of the files the program reads from outside: recordings given to --replay, and the
/// progress and window files in the data folder. Whatever the bytes, the outcome is exit 0, 1 or 2
/// with the verdict or one line naming the file, never a stack trace, and reading a file costs
/// memory in proportion to the file, never to what its header claims. Replay a failure with the
/// seed CsCheck prints (CsCheck_Seed=... in the environment).
/// </summary>
public sealed class InputFileFuzzTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// Each count is the length of one generated array, not a number of CsCheck iterations: both
    /// tests sample with iter 1 and loop over the array themselves.
    /// </summary>
    const int Recordings = 2000, DataFiles = 2000;
    readonly string _dir = Directory.CreateTempSubdirectory("hush-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The base of the recording cases. It is shared, so Apply must keep editing a copy; writing
    /// into this array would carry damage from one case into the next.
    /// </summary>
    static readonly byte[] Good = InputRecordingFile.ToBytes(TestSupport.Record(8));

    /// <summary>
    /// Index 0 has to stay the main scene, because the generator takes it to mean the good bytes
    /// unchanged.
    /// </summary>
    static readonly string[] Scenes = [SceneLoader.MainScene, "Scenes/MainDev", "Scenes/Nope", "Levels/Level_0", "Configuration", "../x", "", "Scenes/Main\0"];

    /// <summary>One change to a recording's bytes: what (0 flip a bit, 1 set a byte, 2 cut, 3 insert, 4 write an int, 5 repeat a stretch), where, with what.</summary>
    sealed record Change(int Kind, int At, int Value, int Length);

    /// <summary>
    /// At is drawn from zero upwards, so its remainder by the array length is a valid index; Value
    /// covers negative numbers too.
    /// </summary>
    static readonly Gen<Change> ChangeGen = Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int, Gen.Int[1, 64],
        (k, at, v, n) => new Change(k, at, v, n));

    /// <summary>A recording: the good one with another scene in its header, then a few changes to its bytes.</summary>
    static readonly Gen<byte[]> RecordingGen = Gen.Select(Gen.Int[0, Scenes.Length - 1], ChangeGen.Array[0, 4], (scene, changes) =>
    {
        var bytes = scene == 0 ? Good : InputRecordingFile.ToBytes(WithScene(Scenes[scene]));
        // Changes build on each other: each one sees the bytes the last one left, so a cut may
        // leave little or nothing for the next. With no changes the recording stays intact apart
        // from its scene.
        foreach (var c in changes) bytes = Apply(bytes, c);
        return bytes;
    });

    static InputRecording WithScene(string scene)
    {
        // Goes through the real reader and writer, so the file is well formed and the scene name
        // is the one thing that differs from the good recording.
        var r = InputRecordingFile.FromBytes(Good, "good");
        return new InputRecording { Seed = r.Seed, Scene = scene, Build = r.Build, Flags = r.Flags, Store = r.Store, Frames = r.Frames, EndHash = r.EndHash };
    }

    static byte[] Apply(byte[] b, Change c)
    {
        // A cut at position 0 leaves an empty array, and the remainder below would then divide by
        // zero. An insert puts the four bytes of Value there; the other kinds leave it empty.
        if (b.Length == 0) return c.Kind == 3 ? BitConverter.GetBytes(c.Value) : b;
        int at = c.At % b.Length;
        var list = new List<byte>(b);
        switch (c.Kind)
        {
            // The mask keeps the shift within 0 to 7 even for a negative Value: -1 gives 7, which
            // flips the top bit.
            case 0: list[at] ^= (byte)(1 << (c.Value & 7)); break;
            case 1: list[at] = (byte)c.Value; break;
            case 2: list.RemoveRange(at, b.Length - at); break;
            case 3: list.InsertRange(at, Enumerable.Repeat((byte)c.Value, c.Length)); break;
            // Near the end only the bytes that fit are written, so at two bytes before the end
            // half the int lands and the length stays the same.
            case 4:
                var v = BitConverter.GetBytes(c.Value);
                for (int i = 0; i < 4 && at + i < list.Count; i++) list[at + i] = v[i];
                break;
            // The stretch goes in just before itself and is clipped at the end of the array: ABCDE
            // with at 1 and length 2 becomes ABCBCDE.
            default: list.InsertRange(at, b.AsSpan(at, Math.Min(c.Length, b.Length - at)).ToArray()); break;
        }
        return list.ToArray();
    }

    [Fact]
    public void Fuzzed_recordings_end_in_exit_0_1_or_2_with_one_line_and_memory_bounded_by_the_file()
    {
        string file = Path.Combine(_dir, "fuzz.rec");
        var codes = new int[3];
        long peakParse = 0, peakHeap = 0;
        RecordingGen.Array[Recordings].Sample(cases =>
        {
            foreach (var bytes in cases)
            {
                File.WriteAllBytes(file, bytes);
                // This counter only grows and ignores collections, so the difference is everything
                // the parse allocated, including what is already garbage.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // A refusal by RecordingException is an expected outcome; another exception type
                // escapes and fails the test.
                try { InputRecordingFile.FromBytes(bytes, file); }
                catch (RecordingException) { }
                long parse = GC.GetAllocatedBytesForCurrentThread() - before;
                peakParse = Math.Max(peakParse, parse);
                // frames in memory are a few times the bytes they came from, whatever the header says
                Assert.True(parse <= 64L * bytes.Length + (1 << 20), $"{parse:N0} bytes allocated reading {bytes.Length:N0}");

                var (code, output, error) = TestSupport.Run("--replay", file, "--headless");
                string all = output + error;
                Assert.DoesNotContain("   at ", all);
                Assert.DoesNotContain("Exception", all);
                // Must come before the count below, which uses the exit code as an index into
                // three slots.
                Assert.InRange(code, 0, 2);
                codes[code]++;
                var errorLines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (code == 2)
                {
                    Assert.Equal("", output);
                    // Assert.Single returns the one element, so this checks both that there is one
                    // line and that it starts with the file's path.
                    Assert.StartsWith(file + ": ", Assert.Single(errorLines));
                }
                else
                {
                    // Exits 0 and 1 share these checks: both mean the replay ran and gave its
                    // verdict on standard output, with the state hash first and the verdict last.
                    Assert.Empty(errorLines);
                    var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                    Assert.StartsWith("state hash: ", lines[0]);
                    Assert.StartsWith("replay: ", lines[^1]);
                }
                // Passing false forces no collection, so the figure may include garbage. It is
                // only logged, not asserted.
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            }
        }, seed: "0N4Qm1y5bX2d", iter: 1, threads: 1, print: c => $"{c.Length} recordings");
        log.WriteLine($"{Recordings} recordings: exit 0 {codes[0]}, exit 1 {codes[1]}, exit 2 {codes[2]}; most allocated reading one {peakParse:N0} bytes; " +
                      $"managed heap at most {peakHeap / (1 << 20)} MB; peak working set {Environment.WorkingSet / (1 << 20)} MB now, " +
                      $"{System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MB at most");
        // Without this the test could pass while every file was refused, or none was. Exit 1 is
        // logged but not required.
        Assert.True(codes[0] > 0 && codes[2] > 0, "the fuzz should reach both good and refused files");
    }

    // ---------------------------------------------------------------- progress.json and window.json

    static readonly string[] Keys = ["Level", "Coins", "Location", "Sounds", "Width", "width", "height", "x", "y", "fullscreen", "Fullscreen", "Unknown", "", "\u00e9"];
    /// <summary>
    /// These go into the text raw, unescaped. They mix numbers at and past the int range
    /// (2147483648 is one too many), wrong types, and text that is not JSON, such as 00 and NaN.
    /// </summary>
    static readonly string[] Values =
        ["0", "1", "-1", "2147483647", "-2147483648", "2147483648", "1e99", "1.5", "-0", "true", "false", "null", "\"7\"", "[]", "{}", "[1,2]", "{\"a\":1}", "\"\u0000\"", "00", "+1", "0x10", "NaN"];

    /// <summary>JSON-like text: an object of chosen keys and values, then perhaps cut short, padded or given a byte order mark.</summary>
    static readonly Gen<byte[]> DataFileGen = Gen.Select(
        Gen.Select(Gen.Int[0, Keys.Length - 1], Gen.Int[0, Values.Length - 1]).Array[0, 8],
        Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Byte.Array[0, 16],
        (pairs, shape, cut, noise) =>
        {
            // Here cut is not a length: its bits choose the window fields, and the pairs and noise
            // go unused.
            if (shape == 6) return WindowLike(cut);
            // Shape 4 puts key and value pairs inside square brackets, which is not valid JSON
            // unless there are no pairs.
            var sb = new StringBuilder(shape == 4 ? "[" : "{");
            for (int i = 0; i < pairs.Length; i++)
                sb.Append(i > 0 ? ", " : "").Append('"').Append(Keys[pairs[i].Item1]).Append("\": ").Append(Values[pairs[i].Item2]);
            sb.Append(shape == 4 ? "]" : "}");
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            // Shapes 0 and 4 pass through as built. The remainder for shape 1 is taken by length
            // plus one, so the cut runs from nothing to the whole text: for {} it keeps 0, 1 or 2
            // bytes.
            return shape switch
            {
                1 => bytes[..(cut % (bytes.Length + 1))],
                2 => [.. bytes, .. noise],
                3 => [0xEF, 0xBB, 0xBF, .. bytes],
                5 => noise,
                _ => bytes,
            };
        });

    static readonly string[] Sides = ["800", "1280", "320", "319", "16384", "16385", "-5", "1e3", "600.5"];
    static readonly string[] Places = ["0", "-30", "100000", "100001", "-2147483648", "\"0\""];

    /// <summary>A window state with its five fields, each drawn from values near and past the limits.</summary>
    static byte[] WindowLike(int pick)
    {
        // Each field reads pick from a different bit, so one number sets them all. A pick of 17
        // gives width 17 % 9 = 8, which is 600.5, and height 1, which is 1280. Pick must not be
        // negative, or the index would be.
        string Side(int shift) => Sides[(pick >> shift) % Sides.Length];
        string Place(int shift) => Places[(pick >> shift) % Places.Length];
        string full = ((pick >> 20) % 3) switch { 0 => "true", 1 => "false", _ => "1" };
        return Encoding.UTF8.GetBytes($"{{ \"width\": {Side(0)}, \"height\": {Side(4)}, \"x\": {Place(8)}, \"y\": {Place(12)}, \"fullscreen\": {full} }}");
    }

    [Fact]
    public void Fuzzed_progress_and_window_files_give_values_or_one_line_never_an_exception()
    {
        string progress = Path.Combine(_dir, KeyValueStore.FileName), window = Path.Combine(_dir, WindowStateFile.FileName);
        int goodProgress = 0, goodWindow = 0;
        long peak = 0;
        DataFileGen.Array[DataFiles].Sample(cases =>
        {
            foreach (var bytes in cases)
            {
                // Clears what the last case left, including a .bad copy, which could otherwise
                // satisfy the check below for the wrong bytes.
                foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
                File.WriteAllBytes(progress, bytes);
                File.WriteAllBytes(window, bytes);
                long before = GC.GetAllocatedBytesForCurrentThread();

                // The sink gathers what the store logs while it loads, sets and flushes, so the
                // limit of one line covers all three steps.
                var lines = new List<string>();
                var logger = new Logger();
                logger.AddSink(lines.Add);
                var store = new KeyValueStore(progress, logger);
                store.SetInt("Level", 1);
                store.Flush();
                Assert.True(lines.Count <= 1, string.Join(" | ", lines));
                if (lines.Count == 0) goodProgress++;
                else
                {
                    Assert.StartsWith(progress + ": unreadable progress file (", lines[0]);
                    Assert.Equal(bytes, File.ReadAllBytes(progress + ".bad"));  // nothing the player had is lost
                }
                // Holds for damaged files as well: after a refusal the store must still save.
                // Reading back without the store's own code also proves that the file is a flat
                // object of whole numbers.
                Assert.Equal(1, KeyValueStoreReadBack(progress)["Level"]);

                var state = WindowStateFile.Load(window, out string? problem);
                if (state != null) goodWindow++;
                else
                {
                    Assert.NotNull(problem);
                    Assert.StartsWith(window + ": ", problem);
                    // The problem has to be a single line, and a "System." in it would mean that a
                    // .NET type name had leaked into the message.
                    Assert.DoesNotContain("\n", problem);
                    Assert.DoesNotContain("System.", problem);
                }
                peak = Math.Max(peak, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }, seed: "0a7Hk2LmQ9xZ", iter: 1, threads: 1, print: c => $"{c.Length} files");
        log.WriteLine($"{DataFiles} progress and window files: {goodProgress} progress files read, {goodWindow} window states read; " +
                      $"most allocated by one case {peak:N0} bytes");
        // Only the progress counts are required; the number of window states read is just logged.
        Assert.True(goodProgress > 0 && goodProgress < DataFiles, "the fuzz should reach both good and damaged progress files");
    }

    static Dictionary<string, int> KeyValueStoreReadBack(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path))!;
}

namespace Hush.Desktop.Tests;

/// <summary>
/// Recordings that are not what they claim: a header naming something that is not a scene, a
/// malformed build or option, files far larger than a session, one-byte frames, a device and a
/// FIFO. Each is exit 2 with one line naming the file, before anything plays or blocks.
/// </summary>
public sealed class ReplayFileAttackTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-replay-attack-").FullName;
    static readonly InputRecording Good = TestSupport.Record(10);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string, string> Headers => new()
    {
        { "Scenes/Nope", "", "", "the header names the scene \"Scenes/Nope\", which is not one of this game's scenes (Scenes/Main, Scenes/MainDev)" },
        { "Levels/Level_0", "", "", "the header names the scene \"Levels/Level_0\"" },
        { "Configuration", "", "", "the header names the scene \"Configuration\"" },
        { "../../../../etc/passwd", "", "", "the header names the scene \"../../../../etc/passwd\"" },
        { "Scenes/../Levels/Level_0", "", "", "the header names the scene" },
        { "Scenes/Main\n", "", "", "the header names the scene \"Scenes/Main?\"" },
        { SceneLoader.MainScene, "not a build", "", "the header's build \"not a build\" is not a build id (12 hex digits)" },
        { SceneLoader.MainScene, "", "fly", "the header names the host option \"fly\", which this build does not know" },
    };

    [Theory, MemberData(nameof(Headers))]
    public void A_header_naming_no_scene_of_the_game_is_exit_2_naming_the_file_headless_or_windowed(string scene, string build, string flag, string reason)
    {
        string file = Path.Combine(_dir, "bad.rec");
        InputRecordingFile.Write(file, new InputRecording
        {
            Seed = Good.Seed, Scene = scene, Build = build, Flags = flag.Length > 0 ? [flag] : [], Store = Good.Store, Frames = Good.Frames, EndHash = Good.EndHash,
        });
        foreach (var args in new[] { new[] { "--replay", file, "--headless" }, ["--replay", file] })
        {
            var (code, output, error) = TestSupport.Run(args);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"{file}: {reason}", line);
        }
    }

    /// <summary>A header, then a frame count and that many one-byte frames (no tick, no events), as the attack built them.</summary>
    static byte[] OneByteFrames(int count)
    {
        var head = InputRecordingFile.ToBytes(Good.With([], 0));
        int countAt = head.Length - 4 - 8 - 4;  // the frame count sits before the end hash and the end mark
        var bytes = new byte[countAt + 4 + count + 12];
        head.AsSpan(0, countAt).CopyTo(bytes);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(countAt), count);
        head.AsSpan(countAt + 4).CopyTo(bytes.AsSpan(countAt + 4 + count));
        return bytes;
    }

    [Fact]
    public void Files_a_session_could_not_have_written_are_refused_with_bounded_memory_and_without_blocking()
    {
        string big = Path.Combine(_dir, "big.rec"), frames = Path.Combine(_dir, "frames.rec"), few = Path.Combine(_dir, "few.rec");
        using (var f = File.Create(big)) f.SetLength(SafeFile.MaxRecordingBytes + 1);
        File.WriteAllBytes(frames, OneByteFrames(7_000_000));
        File.WriteAllBytes(few, OneByteFrames(1));
        var cases = new (string File, string Reason)[]
        {
            (big, "cannot read (is 8,388,609 bytes, more than the 8,388,608 such a file may be)"),
            (frames, "frame count 7000000 does not fit the file"),
            (few, "frame 1 of 1: a step without a frame time may only close the recording with host events"),
            ("/dev/zero", "cannot read (is not a regular file (a device))"),
            (TestSupport.MakeFifo(Path.Combine(_dir, "fifo.rec")), "cannot read (is not a regular file (a pipe or a device))"),
        };
        foreach (var (file, reason) in cases)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (code, _, error) = TestSupport.Run("--replay", file, "--headless");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(2, code);
            Assert.Equal($"{file}: {reason}", error.Trim());
            // at most the file itself and a little: never frames for what the header claims
            Assert.True(allocated < 2 * Math.Min(new FileInfo(file).Length, SafeFile.MaxRecordingBytes) + (4 << 20), $"{file}: {allocated:N0} bytes allocated");
        }
    }
}

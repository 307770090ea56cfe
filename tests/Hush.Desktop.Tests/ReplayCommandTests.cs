/*
 * Records a short session in a headless host, writes it to disk in good and altered forms, and
 * replays the files through the program's own Main. Record produces the input and the end hash,
 * and Run captures the exit code and both streams. The tests tell three outcomes apart: 0 when the
 * end state matches, 1 when it differs, and 2 when the file cannot be read through.
 */
namespace Hush.Desktop.Tests;

/// <summary>--replay FILE --headless: the program's verdict lines and exit codes on a real recording.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests don't share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("hush-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A few seconds of level 0: the menu tapped, then a drag up and to the right.
    static InputRecording Record()
    {
        // The recorder joins the world before the session starts and before the first step, so
        // that it is there for all the input. The hash is taken after the last drag frame, and a
        // replay has to arrive at that same state.
        using var host = new HeadlessHost(seed: 5);
        var recorder = new InputRecorder(SceneLoader.MainScene);
        host.World.AddSystem(recorder);
        SessionReplay.Start(host.World, SceneLoader.MainScene, []);
        host.Step();
        host.Tap(new Vector2(400, 300));
        host.Drag(new Vector2(400, 300), new Vector2(440, 330), 120);
        return recorder.Finish(SessionState.Hash(host.World));
    }

    static (int code, string output, string error) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated from left to right, so Main has finished before the
            // writers are read. Putting the code last would return empty text.
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void A_replay_prints_its_hash_and_whether_it_matches_the_recorded_one()
    {
        var recording = Record();
        string good = Path.Combine(_dir, "good.rec"), other = Path.Combine(_dir, "other.rec");
        InputRecordingFile.Write(good, recording);
        // Flipping the lowest bit gives a hash that is certain to differ, while the frames stay
        // the same. The replay therefore still prints the true hash and fails only in the
        // comparison.
        InputRecordingFile.Write(other, recording.With(recording.Frames, recording.EndHash ^ 1));
        string older = Path.Combine(_dir, "older.rec");
        // The hash is wrong here as well, because the build note is expected inside the mismatch
        // message.
        InputRecordingFile.Write(older, new InputRecording
        {
            Seed = recording.Seed, Scene = recording.Scene, Build = "000000000000", Frames = recording.Frames, EndHash = recording.EndHash ^ 1,
        });
        string hash = StateHash.Format(recording.EndHash);

        var (code, output, _) = Run("--replay", good, "--headless");
        Assert.Equal(0, code);
        Assert.StartsWith($"state hash: {hash}{Environment.NewLine}replay: matches the recording (", output);

        (code, output, _) = Run("--replay", other, "--headless");
        Assert.Equal(1, code);
        Assert.Contains($"state hash: {hash}", output);
        Assert.Contains($"replay: does not match the recording (recorded state hash {StateHash.Format(recording.EndHash ^ 1)})", output);

        // a recording from another build of the game says so
        (code, output, _) = Run("--replay", older, "--headless");
        Assert.Equal(1, code);
        Assert.Contains($"; recorded with game build 000000000000, this is {SessionReplay.Build})", output);
    }

    [Fact]
    public void A_cut_recording_is_one_line_on_the_error_stream_and_a_bad_option_exit()
    {
        string cut = Path.Combine(_dir, "cut.rec");
        var bytes = InputRecordingFile.ToBytes(Record());
        // Half of the bytes leaves enough to get past the start of the file, so the error can name
        // the frame where the data ends.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        var (code, output, error) = Run("--replay", cut, "--headless");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The path is escaped because backslashes and dots have a meaning in a regex. The anchors
        // make the message the whole of the error output.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(cut)}: cut short in frame \\d+ of \\d+{Environment.NewLine}$", error);
    }
}

/*
 * Checks that a recorded input session survives its file format and replays the same way.
 * RecordSession plays a fixed script in a headless host with an InputRecorder and an InputJournal
 * attached, and returns the recording with the journal's lines. The replay test sends that
 * recording through bytes, plays it into a fresh world and compares the new journal with the old
 * one. The remaining tests bound the file's size and damage, cut or misplace files to check how
 * they are refused; their byte offsets depend on the exact script in RecordSession.
 */
using System.Globalization;
using System.Text;

namespace Hush.Engine.Tests.Hosting;

/// <summary>What a component sees of input, time and host events each frame, as one line per event.</summary>
public sealed class InputJournal : Behaviour
{
    /// <summary>
    /// Frame lines and host events share this list, so comparing two journals also compares where
    /// the events fell between frames.
    /// </summary>
    public readonly List<string> Lines = new();

    public override void OnFrame()
    {
        // Read from the current world on every call, so the same component serves the recording
        // host and the replay world.
        var i = World.Current.Input;
        // The invariant culture keeps the text the same on any machine; a difference in dt or
        // pointer position that shows in the text fails the replay test.
        Lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{Time.FrameCount} dt={Time.Delta} p={i.PointerPosition} held={i.PointerHeld} down={i.PointerDown} up={i.PointerUp} " +
            $"W={i.GetKey(Key.W)} escDown={i.GetKeyDown(Key.Escape)} k99={i.GetKey(99)} stick={i.GamepadStick} text='{i.TypedText}' " +
            $"screen={i.ScreenSize} dpi={i.DpiScale} view={World.Current.GetSystem<RenderingSystem>().ViewportWidth}"));
    }

    public override void OnAppFocus(bool focused) => Lines.Add($"focus {focused}");
    public override void OnAppPause(bool paused) => Lines.Add($"pause {paused}");
}

public sealed class InputRecordingTests
{
    // Every kind of input a host writes, changes between frames, host events between frames and after the last one.
    static (InputRecording, List<string>) RecordSession()
    {
        using var host = new HeadlessHost(seed: 42);
        // Set before the recorder joins, so it belongs to the state from which a replay has to
        // start.
        host.World.Store.SetInt("Coins", 17);
        var recorder = new InputRecorder("Scenes/Test", ["creative"], build: "b1");
        host.World.AddSystem(recorder);
        var journal = new Entity("journal").AddComponent<InputJournal>();
        var input = host.World.Input;
        // Keep this first frame free of input: the "delta not a number" case patches its delta at
        // a fixed offset, which holds only while nothing else has changed.
        host.Step();
        host.PointerPress(new Vector2(10, 20));
        // A new frame time in mid-session shows that the delta is recorded per frame.
        host.FrameTime = 0.025f;
        host.Step();
        host.PointerMove(new Vector2(30.5f, 40));
        input.SetKey(Key.W, true);
        input.SetKey(99, true);
        // Carries a non-ASCII letter and a line break, so text has to pass through the file
        // unharmed.
        input.AddText("hé\n");
        host.Step();
        input.SetKey(Key.Escape, true);
        input.SetKey(99, false);
        input.SetGamepadStick(new Vector2(0.5f, -1));
        input.ScreenSize = new Vector2(640, 360);
        input.DpiScale = 2;
        host.World.GetSystem<RenderingSystem>().SetViewport(1280, 720 * 2);
        host.Step();
        // Noting an event puts it in the recording and raising it lets the journal see it; each
        // event needs both calls, or the replayed lines would differ.
        recorder.Note(AppEvent.FocusLost);
        host.World.RaiseFocus(false);
        recorder.Note(AppEvent.FocusGained);
        host.World.RaiseFocus(true);
        host.PointerRelease();
        input.SetKey(Key.W, false);
        input.SetKey(Key.Escape, false);
        // The second frame shows the one-frame flags, such as PointerUp, falling back after the
        // release.
        host.Step(2);
        // Comes after the sixth and last step, so it takes a seventh record that holds an event
        // without a tick; the expected message "frame 1 of 7" counts it.
        recorder.Note(AppEvent.Paused);
        host.World.RaisePause(true);
        // The journal's lines are copied out here, while the host is still alive; it is disposed
        // on return.
        return (recorder.Finish(0x0123456789abcdefUL), journal.Lines.ToList());
    }

    [Fact]
    public void A_replay_from_the_file_feeds_every_frame_the_input_time_and_host_events_that_were_recorded()
    {
        var (recording, recorded) = RecordSession();
        // The replay works from what was read back out of the bytes, never from the recording in
        // memory, so writer and reader are both under test.
        var read = InputRecordingFile.FromBytes(InputRecordingFile.ToBytes(recording), "session.rec");
        Assert.Equal((42, "Scenes/Test", "b1", 0x0123456789abcdefUL), (read.Seed, read.Scene, read.Build, read.EndHash));
        Assert.Equal(["creative"], read.Flags);
        Assert.Equal([new KeyValuePair<string, int>("Coins", 17)], read.Store);
        Assert.Equal(recording.Frames, read.Frames, FrameEquals);

        var playback = new InputPlayback(read);
        // The order matters: the world is built from the recording's options, prepared with its
        // stored values, and given the journal before the first frame plays.
        using var world = new World(playback.WorldOptions());
        playback.Prepare(world);
        Assert.Equal(17, world.Store.GetInt("Coins"));
        var journal = new Entity("journal").AddComponent<InputJournal>();
        playback.PlayToEnd(world);
        Assert.True(playback.Finished);
        // String equality over whole lines covers input, delta, screen size and host events
        // together.
        Assert.Equal(recorded, journal.Lines);
        Assert.Equal(recording.Seconds, read.Seconds, 6);
    }

    /// <summary>
    /// Record equality compares Keys and Events by reference, so two equal frames from different
    /// sources would differ. Both are swapped for empty ones to compare the remaining fields, then
    /// compared item by item.
    /// </summary>
    static bool FrameEquals(RecordedFrame a, RecordedFrame b) =>
        a with { Keys = [], Events = [] } == b with { Keys = [], Events = [] }
        && a.Keys.AsSpan().SequenceEqual(b.Keys) && a.Events.AsSpan().SequenceEqual(b.Events);

    [Fact]
    public void A_long_session_costs_a_few_bytes_a_frame()
    {
        using var host = new HeadlessHost();
        var recorder = new InputRecorder("Scenes/Test");
        host.World.AddSystem(recorder);
        host.PointerPress(new Vector2(100, 100));
        for (int i = 0; i < 3600; i++)
        {
            // The pointer moves on one frame in ten, so nine out of ten frames change nothing.
            if (i % 10 == 0) host.PointerMove(new Vector2(100 + i % 50, 100));
            host.Step();
        }
        int bytes = InputRecordingFile.ToBytes(recorder.Finish(0)).Length;
        // An unchanged frame takes 5 bytes, one ahead of a 4-byte delta, which is the lower bound;
        // up to 3 more a frame are left for the moves and the header.
        Assert.InRange(bytes, 3600 * 5, 3600 * 8);
    }

    /// <summary>
    /// Records the session anew on each call, so every caller owns its array.
    /// </summary>
    static byte[] Valid() => InputRecordingFile.ToBytes(RecordSession().Item1);

    /// <summary>
    /// Patches a copy of its own, leaving the valid bytes that the other cases slice untouched.
    /// </summary>
    static byte[] Patched(Action<byte[]> patch)
    {
        var b = Valid();
        patch(b);
        return b;
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var valid = Valid();
        // the header: magic (8), version (2), seed (4), scene (2 + 11), build (2 + 2), one flag (1 + 2 + 8), one stored value (2 + 2 + 5 + 4), frame count (4)
        int frameCountAt = 8 + 2 + 4 + 13 + 4 + 11 + 13;
        // The frame count starts at byte 55 and the first delta at byte 60, after the 4-byte count
        // and one leading byte. Another scene, build, flag or stored name in RecordSession shifts
        // both. Byte 8 is the version's first byte, right behind the magic, and a cut at 20 ends
        // inside the scene name, which spans bytes 14 to 26.
        return new()
        {
            { "empty", [], "empty file, not a recording" },
            { "text", Encoding.UTF8.GetBytes("{\"frames\": []}"), "not a Hush input recording" },
            { "other version", Patched(b => b[8] = 2), "recording format version 2; this build reads version 1" },
            { "cut in the header", valid[..20], "cut short in the header" },
            { "cut in a frame", valid[..(valid.Length - 20)], "cut short in frame" },
            { "no end mark", valid[..^4], "no end mark" },
            { "bytes after the end", [.. valid, 0], "1 unexpected bytes after the end" },
            { "huge frame count", Patched(b => BitConverter.TryWriteBytes(b.AsSpan(frameCountAt), int.MaxValue)), "frame count 2147483647 does not fit the file" },
            // the first frame ticks with nothing changed: its delta is its first field
            { "delta not a number", Patched(b => BitConverter.TryWriteBytes(b.AsSpan(frameCountAt + 5), float.NaN)), "frame 1 of 7: delta NaN is not a frame time" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_refused_with_one_line_naming_it_and_the_reason(string what, byte[] bytes, string reason)
    {
        // The name is passed in beside the bytes only so that the message can open with it.
        var e = Assert.Throws<RecordingException>(() => InputRecordingFile.FromBytes(bytes, "run.rec"));
        Assert.StartsWith("run.rec: ", e.Message);
        // Assert.True is used for its message, which names the failing case and shows the text
        // that came instead.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_as_a_recording_fault()
    {
        var valid = Valid();
        // Tries every proper prefix, from the empty file to one byte short, so a cut inside any
        // field is covered.
        for (int n = 0; n < valid.Length; n++)
        {
            // Record.Exception also returns null when nothing is thrown, which lets the message
            // tell a wrong exception type from a cut file that was read without a fault.
            var e = Record.Exception(() => InputRecordingFile.FromBytes(valid[..n], "run.rec"));
            Assert.True(e is RecordingException, $"cut at {n} of {valid.Length}: {e?.GetType().Name ?? "read without a fault"}");
        }
    }

    [Fact]
    public void Missing_files_and_folders_are_refused_by_name()
    {
        string dir = Directory.CreateTempSubdirectory("hush-rec-").FullName;
        try
        {
            string missing = Path.Combine(dir, "nope.rec");
            Assert.Equal($"{missing}: no such file", Assert.Throws<RecordingException>(() => InputRecordingFile.Read(missing)).Message);
            // A folder gets its own message, apart from the one for a missing file.
            Assert.Equal($"{dir}: is a folder, not a recording", Assert.Throws<RecordingException>(() => InputRecordingFile.Read(dir)).Message);
            // The "sub" folder does not exist yet, so Write has to create it.
            string path = Path.Combine(dir, "sub", "ok.rec");
            InputRecordingFile.Write(path, RecordSession().Item1);
            Assert.Equal(42, InputRecordingFile.Read(path).Seed);
            // Nothing may stay behind under the temporary name once the write has finished.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left over.
            Directory.Delete(dir, recursive: true);
        }
    }
}

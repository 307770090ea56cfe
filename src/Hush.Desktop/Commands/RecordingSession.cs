namespace Hush.Desktop;

/// <summary>
/// --record and --replay in the window. Recording: a recorder joins the world before the scene,
/// the host reports its pause and focus events here, and at the end the state hash is printed and
/// written with the recording. Replay: the world takes the recording's seed and keeps nothing on
/// disk, the recorded store values go in before the scene, and each frame of the loop plays the
/// next recorded frame instead of reading the devices; at the end the hash is printed with whether
/// it matches the recorded one.
/// </summary>
internal sealed class RecordingSession
{
    readonly string? _recordFile;
    readonly InputPlayback? _playback;
    InputRecorder? _recorder;

    RecordingSession(string? recordFile, InputRecording? replay)
    {
        _recordFile = recordFile;
        if (replay != null) _playback = new InputPlayback(replay);
    }

    public static RecordingSession? For(DesktopOptions options, InputRecording? replay) =>
        options.RecordFile != null || replay != null ? new RecordingSession(options.RecordFile, replay) : null;

    public bool Replaying => _playback != null;

    public int Seed(int fallback) => _playback?.Recording.Seed ?? fallback;

    /// <summary>A replay saves nothing: the progress it plays from is the recorded one.</summary>
    public string DataPath(string dataFolder) => Replaying ? "" : dataFolder;

    /// <summary>Loads the scene (the recording's one when replaying) the way replays start.</summary>
    public void Start(World world, DesktopOptions options)
    {
        if (_playback != null)
        {
            _playback.Prepare(world);
            SessionReplay.Start(world, _playback.Recording.Scene, _playback.Recording.Flags);
            return;
        }
        string[] flags = options.Creative ? [SessionReplay.CreativeFlag] : [];
        _recorder = new InputRecorder(options.Scene, flags, SessionReplay.Build);
        world.AddSystem(_recorder);
        SessionReplay.Start(world, options.Scene, flags);
    }

    public void Note(AppEvent e) => _recorder?.Note(e);

    /// <summary>Plays the next recorded frame; false once the recording has run out.</summary>
    public bool PlayNext(World world) => _playback!.PlayNext(world);

    /// <summary>Prints the hash, writes the recording or compares with it; the process's exit code.</summary>
    public int Finish(World world)
    {
        ulong hash = SessionState.Hash(world);
        Console.Out.WriteLine($"state hash: {StateHash.Format(hash)}");
        if (_playback != null) return Compare(_playback, hash, Console.Out);
        var recording = _recorder!.Finish(hash);
        try
        {
            InputRecordingFile.Write(_recordFile!, recording);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Console.Out.WriteLine($"recording: {recording.TickCount} frames, {recording.Seconds:0.0} s of game time, written to {_recordFile}");
        return 0;
    }

    /// <summary>
    /// A recorded session that crashes still writes its recording (with no end hash), so a replay
    /// can bring the fault back. Always false: called from an exception filter, it never catches.
    /// </summary>
    public bool KeepAfterCrash()
    {
        if (_recorder == null) return false;
        var recording = _recorder.Finish(0);
        try
        {
            InputRecordingFile.Write(_recordFile!, recording);
            Console.Error.WriteLine($"recording: the session crashed; {recording.TickCount} frames written to {_recordFile} (replay it to see the fault)");
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine(e.Message);
        }
        return false;
    }

    /// <summary>The replay's verdict line; 0 when it ran to the end and matched.</summary>
    internal static int Compare(InputPlayback playback, ulong hash, TextWriter output)
    {
        var rec = playback.Recording;
        if (!playback.Finished)
        {
            output.WriteLine($"replay: stopped after frame {playback.Position} of {rec.Frames.Count}; nothing to compare");
            return 1;
        }
        if (hash == rec.EndHash)
        {
            output.WriteLine($"replay: matches the recording ({rec.TickCount} frames, {rec.Seconds:0.0} s of game time)");
            return 0;
        }
        string build = rec.Build.Length > 0 && rec.Build != SessionReplay.Build
            ? $"; recorded with game build {rec.Build}, this is {SessionReplay.Build}" : "";
        output.WriteLine($"replay: does not match the recording (recorded state hash {StateHash.Format(rec.EndHash)}{build})");
        return 1;
    }

    /// <summary>--replay with --headless: the whole recording without a window, as fast as it runs.</summary>
    public static int RunHeadless(InputRecording recording, TextWriter output)
    {
        var playback = new InputPlayback(recording);
        ulong hash = SessionReplay.PlayHeadless(playback);
        output.WriteLine($"state hash: {StateHash.Format(hash)}");
        return Compare(playback, hash, output);
    }

    /// <summary>Refuses, before anything runs, a recording file that could not be written at the end.</summary>
    public static string? CheckWritable(string path)
    {
        if (Directory.Exists(path)) return $"{path}: is a folder, not a file";
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && !Directory.Exists(folder)) return $"{path}: the folder {folder} does not exist";
        string probe = path + SafeFile.TempSuffix;
        try
        {
            // the probe is the write's own temporary file, made the same way: a link there is removed, never followed
            SafeFile.RemoveStale(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: cannot write there ({e.Message})";
        }
    }
}

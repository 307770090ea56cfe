using Tidewright.Saves;

/// <summary>
/// Starts a session the way a recording expects and plays recordings back without a window.
/// A recorded session and its replay both begin with Start, so they build the same objects in the
/// same order: the progress record read from the (prepared) store (the world's steering axes start at rest),
/// then the scene, then the host options the recording names ("creative": the hand overlay).
/// </summary>
public static class SessionReplay
{
    public const string CreativeFlag = "creative";

    /// <summary>
    /// The game's build: the code's module id, which a deterministic build derives from the sources,
    /// so the same sources give the same id on every machine.
    /// </summary>
    public static string Build => typeof(Map).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    public static Entity Start(World world, string scene, IReadOnlyList<string> flags)
    {
        World.Current = world;
        Saves.Reload();
        var root = SceneLoader.Load(world, scene);
        foreach (var flag in flags)
            if (flag == CreativeFlag) Tidewright.Creative.CreativeHand.Launch();
        return root;
    }

    /// <summary>Plays the whole recording in a fresh headless world and returns the hash of the state it ends in.</summary>
    public static ulong PlayHeadless(InputRecording recording, bool echoLog = false) =>
        PlayHeadless(new InputPlayback(recording), echoLog);

    public static ulong PlayHeadless(InputPlayback playback, bool echoLog = false)
    {
        using var host = new HeadlessHost(seed: playback.Recording.Seed, echoLog: echoLog);
        // The frame times are the recording's, frame by frame.
        playback.Prepare(host.World);
        Start(host.World, playback.Recording.Scene, playback.Recording.Flags);
        playback.PlayToEnd(host.World);
        return SessionState.Hash(host.World);
    }
}

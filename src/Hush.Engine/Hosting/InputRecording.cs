namespace Hush.Engine;

/// <summary>A host event between two frames that the game hears (pause menu, progress saves).</summary>
public enum AppEvent : byte
{
    FocusLost = 1,
    FocusGained = 2,
    Paused = 3,
    Resumed = 4,
}

/// <summary>
/// One step of a recorded session: the host events raised before it and, when Tick is set, the
/// frame's delta and the whole input state the frame was sampled with. A step without Tick carries
/// only events (those raised after the last frame, while the window was minimised or closing).
/// A value, so recording a frame allocates nothing (arrays are shared while keys and events are unchanged).
/// </summary>
public readonly record struct RecordedFrame
{
    public static readonly AppEvent[] NoEvents = [];
    public static readonly int[] NoKeys = [];

    public RecordedFrame() { }

    public bool Tick { get; init; } = true;
    public float Delta { get; init; }
    public AppEvent[] Events { get; init; } = NoEvents;
    public Vector2 Pointer { get; init; }
    public bool PointerHeld { get; init; }
    /// <summary>Held key codes, ascending.</summary>
    public int[] Keys { get; init; } = NoKeys;
    public Vector2 Stick { get; init; }
    public string Text { get; init; } = "";
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
    public float DpiScale { get; init; } = 1f;
    public int ViewportWidth { get; init; } = 1280;
    public int ViewportHeight { get; init; } = 720;
}

/// <summary>
/// A recorded session: what a world needs to start the same way (seed, scene, the store's values,
/// host flags) and every frame's input and delta, with the state hash the session ended in.
/// The file format is in Hosting/README.md; InputRecordingFile reads and writes it.
/// </summary>
public sealed class InputRecording
{
    public const int Version = 1;

    public int Seed { get; init; } = 1;
    public string Scene { get; init; } = SceneLoader.MainScene;
    /// <summary>Which build of the game recorded it (empty when unknown): a replay on another build may well end elsewhere.</summary>
    public string Build { get; init; } = "";
    /// <summary>Host options that change what runs (e.g. "creative"); the host that replays applies them.</summary>
    public IReadOnlyList<string> Flags { get; init; } = [];
    /// <summary>The key-value store as it was before the scene loaded (the progress the session started from).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Store { get; init; } = [];
    public IReadOnlyList<RecordedFrame> Frames { get; init; } = [];
    /// <summary>The state hash at the end of the session (0 when the recorder was given none).</summary>
    public ulong EndHash { get; init; }

    public int TickCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Frames.Count; i++) if (Frames[i].Tick) n++;
            return n;
        }
    }

    /// <summary>The sum of the frames' deltas as the world clamps them (unscaled game time).</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            for (int i = 0; i < Frames.Count; i++) if (Frames[i].Tick) s += Math.Clamp(Frames[i].Delta, 0f, Time.MaxDelta);
            return s;
        }
    }

    public InputRecording With(IReadOnlyList<RecordedFrame> frames, ulong endHash) => new()
    {
        Seed = Seed, Scene = Scene, Build = Build, Flags = Flags, Store = Store, Frames = frames, EndHash = endHash,
    };
}

/// <summary>A recording file that cannot be used: the message is one line naming the file and the reason.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);

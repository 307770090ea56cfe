namespace Hush.Engine;

/// <summary>
/// Records a session as it runs: add it to the world before the scene loads, and it keeps each
/// frame's delta and the input the frame was sampled with (pointer, keys, stick, typed text,
/// screen size, DPI scale and viewport), whichever host wrote them. The host reports the pause and
/// focus events it raises with Note. Finish gives the recording with the end state's hash.
/// Frames that change nothing but the delta share the previous frame's arrays, so a long session
/// costs a few dozen bytes a frame.
/// </summary>
public sealed class InputRecorder : WorldSystem
{
    readonly List<RecordedFrame> _frames = new();
    readonly List<AppEvent> _pending = new();
    readonly List<int> _keys = new();
    readonly string _scene, _build;
    readonly IReadOnlyList<string> _flags;
    KeyValuePair<string, int>[] _store = [];
    RecordedFrame _last = new();

    /// <param name="scene">The scene template the session loads.</param>
    /// <param name="flags">Host options the replaying host must apply too.</param>
    /// <param name="build">Names the build of the game, so a replay on another one can say why it may differ.</param>
    public InputRecorder(string scene, IReadOnlyList<string>? flags = null, string build = "")
    {
        _scene = scene;
        _build = build;
        _flags = flags ?? [];
    }

    public int FrameCount => _frames.Count;

    public override void OnAttach() => _store = World.Store.Values.ToArray();

    /// <summary>A host event raised on the world between frames; it replays before the next frame.</summary>
    public void Note(AppEvent e) => _pending.Add(e);

    public override void SampleInput()
    {
        var input = World.Input;
        input.CopyHeldKeys(_keys);
        var keys = _last.Keys.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys))
            ? _last.Keys : _keys.ToArray();
        var view = World.FindSystem<RenderingSystem>();
        var frame = new RecordedFrame
        {
            Delta = World.Clock.UnscaledDelta,
            Events = TakePending(),
            Pointer = input.PointerPosition,
            PointerHeld = input.PointerHeld,
            Keys = keys,
            Stick = input.GamepadStick,
            Text = input.TypedText,
            ScreenSize = input.ScreenSize,
            DpiScale = input.DpiScale,
            ViewportWidth = view?.ViewportWidth ?? _last.ViewportWidth,
            ViewportHeight = view?.ViewportHeight ?? _last.ViewportHeight,
        };
        _frames.Add(frame);
        _last = frame;
    }

    AppEvent[] TakePending()
    {
        if (_pending.Count == 0) return RecordedFrame.NoEvents;
        var events = _pending.ToArray();
        _pending.Clear();
        return events;
    }

    /// <summary>The recording so far, ending in the given state hash; events noted after the last frame close it.</summary>
    public InputRecording Finish(ulong endHash)
    {
        var frames = new List<RecordedFrame>(_frames);
        if (_pending.Count > 0) frames.Add(_last with { Tick = false, Delta = 0, Text = "", Events = _pending.ToArray() });
        return new InputRecording
        {
            Seed = World.Options.Seed, Scene = _scene, Build = _build, Flags = _flags, Store = _store, Frames = frames, EndHash = endHash,
        };
    }
}

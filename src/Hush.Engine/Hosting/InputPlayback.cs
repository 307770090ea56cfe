namespace Hush.Engine;

/// <summary>
/// Plays a recording back into a world: Prepare puts the recorded store values in before the scene
/// loads, then each PlayNext raises the step's host events, writes its input as a backend would and
/// ticks the world with its delta. The host must feed no input of its own meanwhile. A world made
/// with the recording's seed, prepared, given the same scene and played to the end is in the state
/// the recorded session ended in.
/// </summary>
public sealed class InputPlayback(InputRecording recording)
{
    readonly HashSet<int> _held = new();
    int _next;

    public InputRecording Recording { get; } = recording;
    public bool Finished => _next >= Recording.Frames.Count;
    /// <summary>Steps played so far.</summary>
    public int Position => _next;

    /// <summary>The options of a world that starts as the recorded one did: its seed, nothing saved to disk.</summary>
    public WorldOptions WorldOptions(Action<string>? logSink = null) => new() { Seed = Recording.Seed, LogSink = logSink };

    /// <summary>Gives the world's store the recorded values; call before the scene loads.</summary>
    public void Prepare(World world)
    {
        foreach (var (k, v) in Recording.Store) world.Store.SetInt(k, v);
    }

    /// <summary>Plays the next step; false when there is none left.</summary>
    public bool PlayNext(World world)
    {
        if (Finished) return false;
        var f = Recording.Frames[_next++];
        World.Current = world;
        foreach (var e in f.Events)
        {
            switch (e)
            {
                case AppEvent.FocusLost: world.RaiseFocus(false); break;
                case AppEvent.FocusGained: world.RaiseFocus(true); break;
                case AppEvent.Paused: world.RaisePause(true); break;
                default: world.RaisePause(false); break;
            }
        }
        if (!f.Tick) return true;
        var input = world.Input;
        input.ScreenSize = f.ScreenSize;
        input.DpiScale = f.DpiScale;
        var view = world.FindSystem<RenderingSystem>();
        // Made only when the recording saw another viewport, so the world gains no system the recorded one lacked.
        if ((view?.ViewportWidth ?? 1280) != f.ViewportWidth || (view?.ViewportHeight ?? 720) != f.ViewportHeight)
            world.GetSystem<RenderingSystem>().SetViewport(f.ViewportWidth, f.ViewportHeight);
        input.SetPointer(f.Pointer, f.PointerHeld);
        SetKeys(input, f.Keys);
        input.SetGamepadStick(f.Stick);
        if (f.Text.Length > 0) input.AddText(f.Text);
        world.Tick(f.Delta);
        return true;
    }

    void SetKeys(InputState input, int[] keys)
    {
        foreach (int k in _held)
            if (Array.IndexOf(keys, k) < 0) input.SetKey(k, false);
        _held.Clear();
        foreach (int k in keys)
        {
            input.SetKey(k, true);
            _held.Add(k);
        }
    }

    /// <summary>Plays every step that is left.</summary>
    public void PlayToEnd(World world)
    {
        while (PlayNext(world)) { }
    }
}

namespace Hush.Engine;

/// <summary>
/// Pointer, key and gamepad state for one frame. A backend (the desktop window, or the headless
/// host's script) writes the raw state; BeginFrame turns changes into pressed/released edges.
/// Screen points are pixels with the origin at the bottom left.
///
/// Steering from keys (WASD, arrows) and the gamepad's left stick is kept apart from the pointer:
/// Steer is that vector (length at most 1, see SteeringInput) and SteerBegan marks the frame it
/// left rest. SteerPressed, the keyboard's and gamepad's counterpart of PointerDown, adds a
/// steering key going down while another is held (the first press that starts play from the
/// menu reads "PointerDown || SteerPressed", so keys held on across a level load do not).
///
/// Suspended (set by the pause menu) hides pointer, keys, steering and typed text from the Input
/// facade that gameplay reads (see GamePointerHeld for how a press across a pause reads), while the UI and code that asks this object directly still see
/// them, so the pause menu's own buttons and keys keep working over a frozen game.
/// </summary>
public sealed class InputState
{
    bool _rawHeld, _held, _wasHeld, _gameHeld, _gameWasHeld;
    Vector2 _rawPosition;
    readonly HashSet<int> _rawKeys = new(), _keys = new(), _prevKeys = new();
    readonly System.Text.StringBuilder _rawText = new();
    Vector2 _rawStick, _prevSteer;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => _held && !_wasHeld;
    public bool PointerHeld => _held;
    public bool PointerUp => !_held && _wasHeld;
    /// <summary>Text typed since the previous frame: '\b' is a backspace, '\n' the Enter key.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Pixels per screen unit of the monitor the window is on (2 on a "200 %" display), set by the host.</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>The gamepad's left stick this frame: x right, y up, each in [-1, 1]; zero without a pad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>Key and stick steering this frame (length at most 1); zero at rest.</summary>
    public Vector2 Steer { get; private set; }

    /// <summary>True in the frame key or stick steering left rest.</summary>
    public bool SteerBegan => Steer != Vector2.Zero && _prevSteer == Vector2.Zero;

    /// <summary>The world's named virtual axes (the VirtualAxes facade reads these).</summary>
    public VirtualAxisSet Axes { get; } = new();

    /// <summary>
    /// True in a frame where steering began or a steering key went down while another was
    /// already held: a fresh press, unlike steering that was merely held on from earlier frames.
    /// </summary>
    public bool SteerPressed => SteerBegan
        || GetKeyDown(Key.W) || GetKeyDown(Key.Up) || GetKeyDown(Key.S) || GetKeyDown(Key.Down)
        || GetKeyDown(Key.A) || GetKeyDown(Key.Left) || GetKeyDown(Key.D) || GetKeyDown(Key.Right);

    /// <summary>While true the Input facade tells gameplay nothing is pressed (the game is paused).</summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// The pointer as gameplay sees it (the Input facade): held only while a press that began
    /// outside a suspension lasts. Suspending in mid-drag reads as a release, and a press made
    /// while suspended (a click on the pause menu) is never seen, not even after resuming.
    /// </summary>
    public bool GamePointerHeld => _gameHeld;
    public bool GamePointerDown => _gameHeld && !_gameWasHeld;
    public bool GamePointerUp => !_gameHeld && _gameWasHeld;

    /// <summary>Raw pointer state from the backend.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _rawPosition = position;
        _rawHeld = held;
    }

    /// <summary>Text typed by the user, as the backend receives it (use '\b' for backspace, '\n' for Enter).</summary>
    public void AddText(string text) => _rawText.Append(text);

    public void AddText(char c) => _rawText.Append(c);

    public void SetKey(int key, bool held)
    {
        if (held) _rawKeys.Add(key); else _rawKeys.Remove(key);
    }

    public void SetKey(Key key, bool held) => SetKey((int)key, held);

    /// <summary>Raw left stick from the backend: x right, y up.</summary>
    public void SetGamepadStick(Vector2 stick) => _rawStick = stick;

    public bool GetKey(Key key) => GetKey((int)key);
    public bool GetKeyDown(Key key) => GetKeyDown((int)key);
    public bool GetKeyUp(Key key) => GetKeyUp((int)key);

    /// <summary>The keys held this frame, in ascending order (an input recording keeps them so).</summary>
    internal void CopyHeldKeys(List<int> into)
    {
        into.Clear();
        foreach (var k in _keys) into.Add(k);
        into.Sort();
    }

    public bool GetKey(int key) => _keys.Contains(key);
    public bool GetKeyDown(int key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(int key) => !_keys.Contains(key) && _prevKeys.Contains(key);

    internal void BeginFrame()
    {
        _wasHeld = _held;
        _held = _rawHeld;
        _gameWasHeld = _gameHeld;
        _gameHeld = _held && !Suspended && (_gameWasHeld || !_wasHeld);
        PointerPosition = _rawPosition;
        if (_rawText.Length > 0)
        {
            TypedText = _rawText.ToString();
            _rawText.Clear();
        }
        else TypedText = "";
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _keys.Clear();
        foreach (var k in _rawKeys) _keys.Add(k);
        GamepadStick = _rawStick;
        _prevSteer = Steer;
        var keys = SteeringInput.FromKeys(
            GetKey(Key.W) || GetKey(Key.Up), GetKey(Key.S) || GetKey(Key.Down),
            GetKey(Key.A) || GetKey(Key.Left), GetKey(Key.D) || GetKey(Key.Right));
        Steer = SteeringInput.Combine(keys, SteeringInput.FromStick(_rawStick));
    }
}

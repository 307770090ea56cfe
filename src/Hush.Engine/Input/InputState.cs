namespace Hush.Engine;

/// <summary>
/// Pointer and key state for one frame. A backend (the desktop window, or the headless host's
/// script) writes the raw state; BeginFrame turns changes into pressed/released edges.
/// Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    bool _rawHeld, _held, _wasHeld;
    Vector2 _rawPosition;
    readonly HashSet<int> _rawKeys = new(), _keys = new(), _prevKeys = new();
    readonly System.Text.StringBuilder _rawText = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => _held && !_wasHeld;
    public bool PointerHeld => _held;
    public bool PointerUp => !_held && _wasHeld;
    /// <summary>Text typed since the previous frame: '\b' is a backspace, '\n' the Enter key.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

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

    public bool GetKey(int key) => _keys.Contains(key);
    public bool GetKeyDown(int key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(int key) => !_keys.Contains(key) && _prevKeys.Contains(key);

    internal void BeginFrame()
    {
        _wasHeld = _held;
        _held = _rawHeld;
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
    }
}

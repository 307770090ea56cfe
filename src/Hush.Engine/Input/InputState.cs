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

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => _held && !_wasHeld;
    public bool PointerHeld => _held;
    public bool PointerUp => !_held && _wasHeld;
    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Raw pointer state from the backend.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _rawPosition = position;
        _rawHeld = held;
    }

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
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _keys.Clear();
        foreach (var k in _rawKeys) _keys.Add(k);
    }
}

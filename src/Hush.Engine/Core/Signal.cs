namespace Hush.Engine;

/// <summary>
/// A list of parameterless callbacks: UI buttons, input fields and trigger hooks raise one.
/// Templates fill it with calls on components ([{ "ref": "Window", "call": "CompleteWindow.Next" }]);
/// code adds listeners at run time. Listeners run in the order they were added; a listener
/// added or removed while the signal is being raised takes effect from the next raise.
/// </summary>
public sealed class Signal
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = [];
    bool _snapshotStale;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    public void Invoke()
    {
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

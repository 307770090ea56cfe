namespace Hush.Engine;

/// <summary>
/// What 3D and 2D vision sensors share: the alert (turn the owner towards a point, remember the
/// point, tell the listeners) and the listener list. Listeners run in the order they were added;
/// one added or removed during an alert takes effect from the next alert.
/// </summary>
public abstract class VisionSensorBase : Behaviour
{
    readonly List<Action<Vector3>> _listeners = new();
    Action<Vector3>[] _snapshot = [];
    bool _snapshotStale;

    /// <summary>The transform that turns to investigate an alert; the sensor's own when not set.</summary>
    public Transform? Owner;

    /// <summary>How many alerts reached this sensor.</summary>
    public int AlertCount { get; private set; }
    /// <summary>The point of the latest alert (meaningful once AlertCount is above 0).</summary>
    public Vector3 LastAlertPoint { get; private set; }

    public void AddAlertListener(Action<Vector3> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveAlertListener(Action<Vector3> listener)
    {
        if (_listeners.Remove(listener)) _snapshotStale = true;
    }

    /// <summary>Turns the owner to investigate the point and notifies the alert listeners.</summary>
    public void Alert(Vector3 point)
    {
        var owner = Owner ?? Transform;
        TurnTowards(owner, point);
        LastAlertPoint = point;
        AlertCount++;
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i](point);
    }

    /// <summary>Turns the owner to face the point in the sensor's plane; a point on the owner leaves it as it is.</summary>
    protected abstract void TurnTowards(Transform owner, Vector3 point);
}

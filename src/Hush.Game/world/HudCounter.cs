using System.Globalization;

/// <summary>
/// A HUD count of things left in the level: recounted at every level load, counted down one by
/// one with a log line, dimmed at 0. The enemy and loot counters differ only in what they count.
/// </summary>
public abstract class HudCounter<TSelf, TItem> : Singleton<TSelf>
    where TSelf : HudCounter<TSelf, TItem>
    where TItem : class
{
    [Authored] internal UIText _label = null!;
    [Authored] internal UIGroup _canvasGroup = null!;
    internal int _count;

    readonly List<TItem> _found = new();

    public override void OnStart()
    {
        Map.LevelLoadEvent += Refresh;
        // A level loaded before this counter started is counted too.
        Refresh();
    }

    // Not subscribed again when enabled later: only a new counter subscribes.
    public override void OnDisable() => Map.LevelLoadEvent -= Refresh;

    /// <summary>Counts the items on active objects; a replaced level whose removal is pending is not counted.</summary>
    public void Refresh()
    {
        _found.Clear();
        World.Current.Scene.FindAll(_found);
        _count = _found.Count;
        _found.Clear();
        Redraw();
    }

    protected void CountDown(string logPrefix)
    {
        _count--;
        Log.Write(logPrefix + _count.ToString(CultureInfo.InvariantCulture));
        Redraw();
    }

    public void Redraw()
    {
        _canvasGroup.Alpha = _count <= 0 ? 0.2f : 1f;
        _label.Text = _count.ToString(CultureInfo.InvariantCulture);
    }
}

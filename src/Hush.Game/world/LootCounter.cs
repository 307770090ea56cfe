using System.Globalization;

/// <summary>The HUD count of loot items left in the level: recounted at every level load, counted down at each pick-up, dimmed at 0.</summary>
public sealed class LootCounter : Singleton<LootCounter>
{
    [Authored] internal UIText _label = null!;
    [Authored] internal UIGroup _canvasGroup = null!;
    internal int _lootCount;

    readonly List<Loot> _found = new();

    public override void OnStart()
    {
        Map.LevelLoadEvent += Refresh;
        // A level loaded before this counter started is counted too.
        Refresh();
    }

    // Not subscribed again when enabled later: only a new counter subscribes.
    public override void OnDisable() => Map.LevelLoadEvent -= Refresh;

    /// <summary>Counts the loot items on active objects; a replaced level whose removal is pending is not counted.</summary>
    public void Refresh()
    {
        _found.Clear();
        World.Current.Scene.FindAll(_found);
        _lootCount = _found.Count;
        _found.Clear();
        Redraw();
    }

    public void LootCollected()
    {
        _lootCount--;
        Log.Write("Loot collected. Remain " + _lootCount.ToString(CultureInfo.InvariantCulture));
        Redraw();
    }

    public void Redraw()
    {
        _canvasGroup.Alpha = _lootCount <= 0 ? 0.2f : 1f;
        _label.Text = _lootCount.ToString(CultureInfo.InvariantCulture);
    }
}

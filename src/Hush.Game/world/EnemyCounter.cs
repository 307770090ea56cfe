using System.Globalization;

/// <summary>The HUD count of enemies left in the level: recounted at every level load, counted down at each death, dimmed at 0.</summary>
public sealed class EnemyCounter : Singleton<EnemyCounter>
{
    [Authored] internal UIText _label = null!;
    [Authored] internal UIGroup _canvasGroup = null!;
    internal int _enemyCount;

    readonly List<EnemyCore> _found = new();

    public override void OnStart()
    {
        Map.LevelLoadEvent += Refresh;
        // A level loaded before this counter started is counted too.
        Refresh();
    }

    // Not subscribed again when enabled later: only a new counter subscribes.
    public override void OnDisable() => Map.LevelLoadEvent -= Refresh;

    /// <summary>Counts the enemies on active objects; a replaced level whose removal is pending is not counted.</summary>
    public void Refresh()
    {
        _found.Clear();
        World.Current.Scene.FindAll(_found);
        _enemyCount = _found.Count;
        _found.Clear();
        Redraw();
    }

    public void EnemyDied()
    {
        _enemyCount--;
        Log.Write("EnemyDied. Remain " + _enemyCount.ToString(CultureInfo.InvariantCulture));
        Redraw();
    }

    public void Redraw()
    {
        _canvasGroup.Alpha = _enemyCount <= 0 ? 0.2f : 1f;
        _label.Text = _enemyCount.ToString(CultureInfo.InvariantCulture);
    }
}

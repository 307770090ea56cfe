/// <summary>
/// The root of every level template: finds the level's finish and keeps the lists of enemies
/// and loot still to be dealt with, which decide when the level is complete.
/// </summary>
public sealed class Level : Behaviour
{
    List<EnemyCore> _allEnemies = new();
    List<Loot> _allLoot = new();

    /// <summary>The level's finish trigger, found at creation; null when the template has no active one.</summary>
    public Finish? Bunker { get; private set; }

    public bool LevelComplete { get; private set; }

    internal IReadOnlyList<EnemyCore> AllEnemies => _allEnemies;
    internal IReadOnlyList<Loot> AllLoot => _allLoot;

    public override void OnCreate()
    {
        Bunker = GetComponentInChildren<Finish>();
        Refresh();
    }

    // Subscribing only here means a new level does not hear the load event of its own load.
    public override void OnStart()
    {
        Map.LevelLoadEvent += Refresh;
        Refresh();
    }

    public override void OnDisable() => Map.LevelLoadEvent -= Refresh;

    /// <summary>Takes fresh lists of the active enemies and loot below the level, in hierarchy order.</summary>
    public void Refresh()
    {
        _allEnemies = Entity.GetComponentsInChildren<EnemyCore>();
        _allLoot = Entity.GetComponentsInChildren<Loot>();
    }
}

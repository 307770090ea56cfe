using System.Collections;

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

    /// <summary>True from the level-complete sequence's second step on; the player no longer steers.</summary>
    public bool LevelComplete { get; private set; }

    static readonly Func<bool> StealthKillPlaying = () => Player.Instance!.StealthKillMode;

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

    /// <summary>Called once per enemy death; completes the level when no enemies and no loot remain.</summary>
    public void RemoveEnemyFromStack(EnemyCore enemy)
    {
        EnemyCounter.Instance!.EnemyDied();
        _allEnemies.Remove(enemy);
        CompleteIfCleared();
    }

    /// <summary>Called by a loot pick-up after it has paid; completes the level when no enemies and no loot remain.</summary>
    public void RemoveLootFromStack(Loot loot)
    {
        LootCounter.Instance!.LootCollected();
        _allLoot.Remove(loot);
        CompleteIfCleared();
    }

    /// <summary>
    /// The current player has died. Asked of the player itself, not of the fail window: only
    /// Restart closes that window, and a level loaded otherwise after a death (the debug panel)
    /// must still be winnable.
    /// </summary>
    internal static bool PlayerHasDied => Player.Instance is { } player && player.HasDied;

    // Every removal that finds both lists empty starts the sequence again, as the lists are not
    // checked for the object. A dead player wins nothing: a failed level never also completes.
    void CompleteIfCleared()
    {
        if (_allEnemies.Count == 0 && _allLoot.Count == 0 && !PlayerHasDied) StartRoutine(LevelCompleteSequence());
    }

    IEnumerator LevelCompleteSequence()
    {
        // The last enemy killed by a stealth kill: go on once the kill has released the player.
        yield return Wait.While(StealthKillPlaying);
        if (PlayerHasDied) yield break;
        LevelComplete = true;
        Bunker?.OpenShield();
        World.Current.Scene.FindFirst<Bunker>()?.OpenDoor();
        Player.Instance!.MoveToBunker();
    }
}

using Tidewright.Saves;

/// <summary>
/// The hash of where a session stands, printed at the end of a recording and of its replay
/// ("state hash: …") so the two can be compared. In order: frames played, the game status, the
/// progress (level, location, coins, starts), the level loaded, then the player (position to 1 mm,
/// health to 0.01, status, dead or alive, bunker run), every enemy of the level in hierarchy order
/// (position, status, health), every loot item (taken or not), the loot and enemies still to go
/// and the coins lying in the level (count and positions). Floats are quantised (StateHash).
/// </summary>
public static class SessionState
{
    const float HealthStep = 0.01f;

    public static ulong Hash(World world)
    {
        World.Current = world;
        var h = new StateHash();
        h.Add(world.Clock.FrameCount);
        var ui = Interface.Instance;
        h.Add(ui != null ? (int)ui.GameStatus : -1);
        h.Add(Saves.Level);
        h.Add(Saves.Location);
        h.Add(Saves.Coins);
        h.Add(Saves.GamesCount);
        var level = Map.Instance?.CurrentLevel;
        if (!level.IsAlive())
        {
            h.Add("no level");
            return h.Value;
        }
        h.Add(level!.Entity.Name);
        var player = Player.Instance;
        if (player.IsAlive())
        {
            h.AddPosition(player!.Transform.Position);
            h.Add(player.Health, HealthStep);
            h.Add((int)player.CurrentStatus);
            h.Add(player.Health <= 0);
            h.Add(player.MovingToBunker);
        }
        else h.Add("no player");
        foreach (var enemy in level.Entity.GetComponentsInChildren<EnemyCore>(includeInactive: true))
        {
            h.AddPosition(enemy.Transform.Position);
            h.Add((int)enemy.MyStatus);
            h.Add(enemy._health, HealthStep);
        }
        foreach (var loot in level.Entity.GetComponentsInChildren<LootCore>(includeInactive: true)) h.Add(loot._used);
        h.Add(level.AllLoot.Count);
        h.Add(level.AllEnemies.Count);
        var coins = level.Entity.GetComponentsInChildren<Money>(includeInactive: true);
        h.Add(coins.Count);
        foreach (var coin in coins) h.AddPosition(coin.Transform.Position);
        return h.Value;
    }
}

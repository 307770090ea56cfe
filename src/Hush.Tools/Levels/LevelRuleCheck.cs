using Game;

/// <summary>
/// One built level template looked over for the level rules (see LevelChecks); each problem is
/// one line that starts with the template's file.
/// </summary>
internal sealed class LevelRuleCheck(string file, Entity root, List<string> problems)
{
    /// <summary>How near a point without a trigger of its own the player must come.</summary>
    const float DefaultReach = 0.5f;

    void Problem(string what) => problems.Add($"{file}: {what}");

    public void Run()
    {
        var level = root.GetComponent<Level>();
        if (level == null)
        {
            Problem("the root has no Level component");
            return;
        }

        var players = root.GetComponentsInChildren<Player>();
        if (players.Count == 0) Problem("has no player");
        else if (players.Count > 1)
            Problem($"has {players.Count} players ({string.Join(", ", players.Select(p => $"{p.Name} at {LevelChecks.At(p.Transform.Position)}"))}); a level has exactly one");

        var finish = level.Bunker;
        if (finish == null) Problem("has no Finish");

        var enemies = level.AllEnemies;
        var loot = level.AllLoot;
        if (enemies.Count == 0 && loot.Count == 0) Problem("has no enemy and no loot item, so it can never be completed");

        if (players.Count != 1) return;
        var player = players[0];
        var start = player.Transform.Position;
        CheckSight(player, enemies);
        CheckReach(start, enemies, loot, finish);
    }

    void CheckSight(Player player, IReadOnlyList<EnemyCore> enemies)
    {
        var start = player.Transform.Position;
        foreach (var enemy in enemies)
        {
            // The look an enemy takes at its start: the patrol colours and length.
            enemy.ChangeVisionStatus(EnemyCore.VisionStatus.Default);
            if (StartSight.ConeSeesPlayer(enemy.Vision))
                Problem($"the vision cone of {enemy.Name} at {LevelChecks.At(enemy.Transform.Position)} covers the player's start at {LevelChecks.At(start)}");
        }
        float radius = player.GetComponent<CharacterMover>()?.Radius ?? 0.3f;
        foreach (var fan in root.GetComponentsInChildren<RadarView>())
        {
            if (StartSight.FanCovers(fan, start, radius, player.Entity.Layer))
                Problem($"the fan of {Owner(fan.Entity)} at {LevelChecks.At(fan.Transform.Position)} covers the player's start at {LevelChecks.At(start)}");
        }
    }

    void CheckReach(Vector3 start, IReadOnlyList<EnemyCore> enemies, IReadOnlyList<Loot> loot, Finish? finish)
    {
        var surface = root.GetComponent<NavSurface>();
        if (surface == null)
        {
            Problem("the root has no NavSurface, so nothing in the level can be walked to");
            return;
        }
        int region = surface.RegionAt(start);
        if (region == 0)
        {
            Problem($"the player's start at {LevelChecks.At(start)} is not on the navigation grid");
            return;
        }
        // An enemy walks the grid itself: it must stand in the player's part of it.
        foreach (var enemy in enemies)
        {
            var at = enemy.Transform.Position;
            int own = surface.RegionAt(at);
            if (own == 0) Problem($"{enemy.Name} at {LevelChecks.At(at)} stands off the navigation grid, so it cannot walk and cannot be reached");
            else if (own != region) Problem($"{enemy.Name} at {LevelChecks.At(at)} is not reachable from the player's start");
        }
        foreach (var item in loot)
            if (!Reachable(surface, region, item.Entity)) Problem($"{item.Name} at {LevelChecks.At(item.Transform.Position)} is not reachable from the player's start");
        if (finish == null) return;
        // The way in opens only once the goals are met; the grid is asked with the shield down.
        finish.OpenShield();
        if (!Reachable(surface, region, finish.Entity))
            Problem($"the Finish at {LevelChecks.At(finish.Transform.Position)} is not reachable from the player's start, even with its shield down");
    }

    /// <summary>The player can stand with its centre inside the entity's trigger (or near the entity, without one).</summary>
    internal static bool Reachable(NavSurface surface, int region, Entity entity)
    {
        var point = entity.Transform.Position;
        float reach = DefaultReach;
        foreach (var c in entity.GetComponents<Collider>())
        {
            if (!c.IsTrigger || !c.TryGetBounds(out var min, out var max)) continue;
            point = new Vector3((min.X + max.X) / 2, point.Y, (min.Z + max.Z) / 2);
            reach = MathF.Min(max.X - min.X, max.Z - min.Z) / 2;
            break;
        }
        return surface.TryNearestInRegion(point, region, reach, out _);
    }

    /// <summary>The name of the entity a part belongs to: the one just below the level root.</summary>
    string Owner(Entity e)
    {
        var t = e.Transform;
        while (t.Parent != null && t.Parent != root.Transform) t = t.Parent;
        return t.Entity.Name;
    }
}

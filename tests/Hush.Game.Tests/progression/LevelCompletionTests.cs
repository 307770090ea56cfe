/*
 * Checks when a level counts as complete and what follows: the shield drops, the player runs for
 * the bunker, and entering the finish ends play with a result. Completion needs the enemy and loot
 * lists empty, no stealth kill in progress and a living player. The tests empty the lists through
 * RemoveEnemyFromStack and RemoveLootFromStack, or by letting the player pick up the case. Level,
 * shield and player are often read together as a triple: (false, true, false) before completion
 * and (true, false, true) after.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class LevelCompletionTests
{
    // One enemy, one valuable, plus a weapon pick-up and a coin that must not hold completion back.
    const string Level = WorldFixture.PlayerEntity + """
      ,
      { "name": "Zed", "components": [ { "type": "StandInEnemy" } ] },
      { "template": "Prefabs/Loot/Briefcase", "name": "Case", "position": [0, 0, 0] },
      { "template": "Prefabs/Loot/WeaponPickup", "name": "Pickup", "position": [6, 0, -6] },
      { "template": "Prefabs/Money", "name": "Coin", "position": [-6, 0.3, -6] },
      { "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 8] },
      { "template": "Prefabs/World/Finish", "name": "Finish", "position": [0, 0, 7] },
      { "name": "Crate", "position": [-4, 1, 2], "components": [ { "type": "CharacterMover", "Radius": 0.3, "Height": 1.8 } ] }
    """;

    /// <summary>
    /// Has no loot, so removing Zed is the one step left to completion.
    /// </summary>
    const string EnemyOnly = WorldFixture.PlayerEntity + """
      ,
      { "name": "Zed", "components": [ { "type": "StandInEnemy" } ] },
      { "template": "Prefabs/World/Bunker", "name": "Bunker", "position": [0, 0, 8] },
      { "template": "Prefabs/World/Finish", "name": "Finish", "position": [0, 0, 7] }
    """;

    static global::Player Hero => WorldFixture.Player;
    static Entity Shield(WorldFixture w) => w.Get("Finish/Shield");
    static CompleteWindow Complete => Interface.Instance!.Windows.Complete;

    /// <summary>
    /// Gives the last parameter of each level_finish event in the order sent, so comparing the
    /// whole list also rules out a second result.
    /// </summary>
    static IEnumerable<string> Results(WorldFixture w) =>
        w.Host.AnalyticsEvents.Where(e => e.Name == "level_finish").Select(e => e.Parameters.Last().Value?.ToString() ?? "");

    [Fact]
    public void The_last_enemy_with_loot_left_opens_nothing_and_the_last_pick_up_opens_the_finish_in_the_same_call()
    {
        using var w = new WorldFixture(Level);
        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
        w.Host.Step();
        Assert.Equal((false, true, false), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));

        w.PlacePlayer(0, 0.5f);
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "last loot taken");

        // within the pick-up's own call: no frame for a stealth kill or anything else to slip in
        Assert.Equal((true, false, true), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));
        Assert.True(w.Get<WeaponLoot>("Pickup").IsAlive());  // weapons and coins lying about do not count
        w.Host.StepSeconds(2);
        // DeltaAngle returns a signed angle, so a door stored as 250 degrees reads as -110 and
        // falls within the range.
        Assert.InRange(MathX.DeltaAngle(0, w.Get("Bunker/Door").Transform.LocalEulerAngles.Y), -120f, -90f);
    }

    [Fact]
    public void A_last_kill_by_stealth_completes_only_once_the_kill_has_released_the_player()
    {
        using var w = new WorldFixture(EnemyOnly);
        // The flag stands in for a kill in progress. The list is empty after the removal, yet 30
        // frames pass without completion; once the flag drops, one frame is enough.
        Hero.StealthKillMode = true;
        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
        w.Host.Step(30);
        Assert.Equal((false, true, false), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));

        Hero.StealthKillMode = false;
        w.Host.Step();
        Assert.Equal((true, false, true), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));
    }

    [Fact]
    public void Only_the_player_entering_the_finish_ends_the_level_and_Next_then_credits_the_reward()
    {
        using var w = new WorldFixture(Level, () => (Saves.Level, Saves.Coins) = (0, 40));
        var crate = w.Get("Crate");
        crate.Transform.Position = new Vector3(0, 1, 7);  // an untagged mover in the finish changes nothing
        w.Host.StepSeconds(0.5f);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        crate.Transform.Position = new Vector3(-4, 1, 2);

        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
        w.Level.RemoveLootFromStack(w.Get<Loot>("Case"));
        Assert.True(w.Level.LevelComplete);
        w.PlacePlayer(0, 7);

        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance.GameStatus);
        Assert.Equal(["Win"], Results(w));
        Assert.Equal("+10", w.Ui<UIText>("UI/Windows/Complete/Panel/Reward/Value").Text);
        // The window shows +10 already, but the coins stay at 40 until Next is tapped, which makes
        // them 50 and moves the level from 0 to 1.
        Assert.Equal(40, Saves.Coins);
        // Stops a thirtieth of a second short of the one-second delay, then runs to a sixtieth
        // past it, so opening too early or too late both fail.
        w.Host.StepSeconds(1f - 1f / 30);
        Assert.False(Complete.Entity.ActiveSelf);
        w.Host.StepSeconds(1f / 30 + 1f / 60);
        Assert.True(Complete.Entity.ActiveInHierarchy);

        w.Run.Tap("UI/Windows/Complete/Panel/Next");
        Assert.Equal((1, 50), (Saves.Level, Saves.Coins));
    }

    // The player's Death stands in for a lethal hit here.
    [Theory]
    [InlineData("dies before the last removal")]
    [InlineData("dies while the last stealth kill plays")]
    public void A_dead_player_never_completes_the_level_nor_wins_at_the_finish(string when)
    {
        using var w = new WorldFixture(EnemyOnly);
        if (when.StartsWith("dies before", StringComparison.Ordinal))
        {
            Hero.Death();
            w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
        }
        else
        {
            // With the kill in progress, completion is still pending when the player dies.
            // Clearing the flag would let the level complete on the next frame if the player
            // lived, so this order checks that death cancels it.
            Hero.StealthKillMode = true;
            w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
            w.Host.Step(5);
            Hero.Death();
            Hero.StealthKillMode = false;
        }
        w.Host.Step(5);
        Assert.Equal((false, true, false), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));

        Shield(w).SetActive(false);  // even a body that reaches the finish wins nothing
        w.PlacePlayer(0, 7);
        w.Host.StepSeconds(2);
        // Exactly one result: neither a Win after the Lose nor a second Lose.
        Assert.Equal(["Lose"], Results(w));
        Assert.False(Complete.Opened);
        Assert.False(Complete.Entity.ActiveSelf);
    }

    [Fact]
    public void A_level_loaded_from_the_debug_panel_after_a_death_can_be_won_and_the_fail_window_stays_shut()
    {
        using var w = new WorldFixture(EnemyOnly, extraLevel: EnemyOnly);
        Hero.Death();
        w.Host.Step(5);
        // Location 4 selects the extra level passed to the fixture, and the load replaces the
        // level in which the player died; w.Level then refers to the new one.
        Saves.Location = 4;  // as the debug panel does, within the fail window's delay
        Map.Instance!.LoadLevel();
        w.Host.Step();
        Assert.Equal("Level_4", w.Level.Name);

        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed"));
        w.Host.Step();
        Assert.Equal((true, false, true), (w.Level.LevelComplete, Shield(w).ActiveSelf, Hero.MovingToBunker));
        // Runs past the moment at which the earlier death would have opened the fail window, 1.5
        // seconds after it, so a leftover timer would show here.
        w.Host.StepSeconds(2);
        var fail = Interface.Instance!.Windows.Fail;
        Assert.Equal((false, false), (fail.Opened, fail.Entity.ActiveSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_shipped_level_opens_its_bunker_once_its_lists_are_cleared(int number)
    {
        using var run = GameRun.Start(() => Saves.Location = number);
        run.Host.Step();
        var level = run.Level;
        var shield = level.Bunker!.Transform.Find("Shield")!.Entity;
        Assert.NotEmpty(level.AllLoot);
        Assert.True(shield.ActiveSelf);
        if (global::Player.Instance == null)
        {
            // until the level carries its player character, a bare stand-in receives the run
            using (run.World.BeginConstruction()) new Entity("StandIn", level.Entity).AddComponent<global::Player>();
        }

        // Removal changes these lists, so the loops go over copies; enumerating the live list
        // would throw once an item left it.
        foreach (var enemy in level.AllEnemies.ToList()) level.RemoveEnemyFromStack(enemy);
        foreach (var loot in level.AllLoot.ToList()) level.RemoveLootFromStack(loot);

        // No frame is stepped after the last removal: completion, run and shield have all changed
        // by the time that call returns.
        Assert.True(level.LevelComplete);
        Assert.True(global::Player.Instance!.MovingToBunker);
        Assert.False(shield.ActiveSelf);
        run.Host.StepSeconds(2);
        Assert.InRange(MathX.DeltaAngle(0, level.Transform.Find("Bunker/Door")!.LocalEulerAngles.Y), -120f, -90f);
    }
}


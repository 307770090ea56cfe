/*
 * Starts a level in a WorldFixture and reads the enemy and loot counters back from the UI as label
 * text plus group alpha: 1 for a positive count, 0.2 for zero or below. Both tests lower the enemy
 * count through RemoveEnemyFromStack, then switch to the level passed as extraLevel by setting
 * Saves.Location and calling LoadLevel.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class CounterTests
{
    const string TwoEnemiesNoLoot = WorldFixture.PlayerEntity + """
      ,
      { "name": "Zed_1", "components": [ { "type": "StandInEnemy" } ] },
      { "name": "Zed_2", "components": [ { "type": "StandInEnemy" } ] }
    """;

    const string Next = WorldFixture.PlayerEntity + """
      ,
      { "name": "Zed", "components": [ { "type": "StandInEnemy" } ] },
      { "template": "Prefabs/Loot/GoldBars", "name": "Bars", "position": [4, 0, 4] },
      { "template": "Prefabs/Loot/GemCase", "name": "Gems", "position": [-4, 0, 4] }
    """;

    static (string, float) Shown(WorldFixture w, string counter) =>
        (w.Ui<UIText>($"UI/Counters/{counter}/Label").Text, w.Ui<UIGroup>($"UI/Counters/{counter}").Alpha);

    [Fact]
    public void Counters_count_the_level_dim_at_zero_in_the_same_call_and_brighten_on_the_next_level()
    {
        using var w = new WorldFixture(TwoEnemiesNoLoot, extraLevel: Next);
        Assert.Equal(("2", 1f), Shown(w, "Enemies"));
        Assert.Equal(("0", 0.2f), Shown(w, "Loot"));  // no loot: dimmed from the start

        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed_1"));
        Assert.Equal(("1", 1f), Shown(w, "Enemies"));
        w.Level.RemoveEnemyFromStack(w.Get<EnemyCore>("Zed_2"));
        Assert.Equal(("0", 0.2f), Shown(w, "Enemies"));
        Assert.Equal(["EnemyDied. Remain 1", "EnemyDied. Remain 0"], w.Host.LogLines.Where(l => l.StartsWith("EnemyDied", StringComparison.Ordinal)));

        // The location has to be set before LoadLevel, which picks the level by it. Next holds one
        // enemy and two loot items, so the expected labels are 1 and 2, with none of the first
        // level's items added.
        Saves.Location = 4;
        Map.Instance!.LoadLevel();  // the replaced level, still there until the frame ends, is not counted
        Assert.Equal(("1", 1f), Shown(w, "Enemies"));
        Assert.Equal(("2", 1f), Shown(w, "Loot"));
    }

    [Fact]
    public void A_count_below_zero_shows_negative_and_dimmed_and_a_disabled_counter_ignores_loads()
    {
        using var w = new WorldFixture(TwoEnemiesNoLoot, extraLevel: Next);
        var zed = w.Get<EnemyCore>("Zed_1");
        // Two enemies minus three removals of the same one gives -1.
        for (int i = 0; i < 3; i++) w.Level.RemoveEnemyFromStack(zed);  // the list is not checked for the enemy
        Assert.Equal(("-1", 0.2f), Shown(w, "Enemies"));

        // The loot counter stays enabled and moves to 2 below, which proves that the load took
        // place and that only the disabled counter kept its old -1.
        w.Ui<EnemyCounter>("UI/Counters/Enemies").Enabled = false;
        Saves.Location = 4;
        Map.Instance!.LoadLevel();
        Assert.Equal(("-1", 0.2f), Shown(w, "Enemies"));
        Assert.Equal(("2", 1f), Shown(w, "Loot"));
    }
}

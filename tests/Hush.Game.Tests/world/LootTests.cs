/*
 * Drives loot pick-ups by moving the player in and out of their trigger zones and stepping the
 * host. Entering a zone shows the bar, hides the outline and sets the player's Looting flag; the
 * bar then fills over time until the item pays, plays its coin sound, spawns a reward effect and
 * drops out of Level.AllLoot. The tests follow that path through the loot's own fields, the UI,
 * the recorded sounds and the log lines.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class LootTests
{
    // A briefcase (30 coins) at the origin, gold bars far off so one item remains.
    const string TwoItems = WorldFixture.PlayerEntity + """
      ,
      { "template": "Prefabs/Loot/Briefcase", "name": "Case", "position": [0, 0, 0] },
      { "template": "Prefabs/Loot/GoldBars", "name": "Bars", "position": [10, 0, 10] }
    """;

    /// <summary>
    /// Progress is a fraction: the bar starts at 0 and the item is collected when it is full.
    /// </summary>
    static float Fill(LootCore loot) => loot._barValue.FillAmount;
    /// <summary>
    /// The indicator is the parent of the fill image, so hiding it hides the bar without touching
    /// the fill amount, which stays readable while the player is away.
    /// </summary>
    static bool IndicatorShown(LootCore loot) => loot._barValue.Transform.Parent!.Entity.ActiveSelf;

    [Fact]
    public void Standing_still_fills_the_bar_walking_pauses_it_and_the_full_bar_pays_and_leaves_the_list()
    {
        using var w = new WorldFixture(TwoItems, () => Saves.Coins = 5);
        var loot = w.Get<Loot>("Case");
        // Indicator and outline are opposites: outside the zone only the outline shows, inside
        // only the bar.
        Assert.Equal((false, true), (IndicatorShown(loot), loot._outline!.Enabled));

        w.PlacePlayer(0, 0.5f);
        Assert.Equal((true, true, false), (loot._playerInZone, IndicatorShown(loot), loot._outline.Enabled));
        Assert.True(WorldFixture.Player.Looting);
        Assert.Equal(1, w.SoundsOf("Sounds/Rustle"));

        w.Host.StepSeconds(1);
        float afterStanding = Fill(loot);
        // One second at 0.3 per second gives 0.30; the margin of 0.03 each way equals a tenth of a
        // second of filling.
        Assert.InRange(afterStanding, 0.27f, 0.33f);  // 0.3 per second with a multiplier of 1

        WorldFixture.Player.CurrentStatus = global::Player.Status.Move;
        w.Host.StepSeconds(1);
        Assert.Equal(afterStanding, Fill(loot));  // walking pauses the bar without resetting it

        WorldFixture.Player.CurrentStatus = global::Player.Status.Attack;  // fighting in the zone lets it run
        // IsAlive is tested first so that Entity is not read on loot that is already destroyed; an
        // entity only marked for destruction also ends the wait.
        w.Host.StepUntil(() => !loot.IsAlive() || loot.Entity.IsPendingDestroy, 200, "bar fills");

        Assert.True(loot._used);
        // 5 coins from the setup plus the briefcase's 30.
        Assert.Equal(35, Saves.Coins);
        Assert.Equal("35", w.Run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
        Assert.Equal(["Bars"], w.Level.AllLoot.Select(l => l.Name));
        Assert.Equal((1, 1), (w.Count("Loot collected. Remain 1"), w.Count("Sound money!!")));
        Assert.Equal(1, w.SoundsOf("Sounds/Coin"));
        Assert.False(WorldFixture.Player.Looting);
        var effect = w.Run.Find("UI/RewardEffects").Transform.GetChild(0).Entity;
        Assert.Equal("+30", effect.GetComponentInChildren<UIText>()!.Text);
        Assert.False(w.Level.LevelComplete);  // gold bars remain

        // The reward effect removes itself, so its parent has no children left after 2.1 seconds.
        w.Host.StepSeconds(2.1f);
        Assert.Equal(0, w.Run.Find("UI/RewardEffects").Transform.ChildCount);
    }

    [Fact]
    public void Leaving_hides_the_bar_and_entering_again_restarts_it_while_a_second_entry_changes_nothing()
    {
        using var w = new WorldFixture(TwoItems);
        var loot = w.Get<Loot>("Case");
        w.PlacePlayer(0, 0.5f);
        w.Host.StepSeconds(1.5f);
        float fill = Fill(loot);

        // another collider of the player's arriving while it is inside: no sound, no reset
        loot.OnTriggerEnter(WorldFixture.Player.GetComponent<CharacterMover>()!);
        Assert.Equal((fill, 1), (Fill(loot), w.SoundsOf("Sounds/Rustle")));

        w.PlacePlayer(0, -5);
        fill = Fill(loot);  // the step that carried the player out still counted
        Assert.Equal((false, false, true, false), (loot._playerInZone, IndicatorShown(loot), loot._outline!.Enabled, WorldFixture.Player.Looting));
        w.Host.StepSeconds(1);
        Assert.Equal(fill, Fill(loot));  // kept while away

        w.PlacePlayer(0, 0.5f);
        // The fill restarts from 0, but the steps that bring the player in may already add a
        // little: 0.01 is a thirtieth of a second at 0.3 per second.
        Assert.InRange(Fill(loot), 0f, 0.01f);
        Assert.Equal(2, w.SoundsOf("Sounds/Rustle"));
    }

    [Fact]
    public void Other_colliders_are_ignored()
    {
        using var w = new WorldFixture(TwoItems + """
          ,
          { "name": "Crate", "position": [0, 1, -6], "components": [ { "type": "CharacterMover", "Radius": 0.3, "Height": 1.8 } ] }
        """);
        var loot = w.Get<Loot>("Case");
        // The crate carries a CharacterMover, the same collider type as the player, so the type
        // alone must not start looting. Four seconds would be enough to fill a bar (4 x 0.3 =
        // 1.2), so a fill of 0 shows that it never ran.
        w.Get("Crate").Transform.Position = new Vector3(0, 1, 0.5f);
        w.Host.StepSeconds(4);
        Assert.Equal((false, false, 0f), (loot._playerInZone, WorldFixture.Player.Looting, Fill(loot)));
        Assert.Equal(0, w.SoundsOf("Sounds/Rustle"));
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_zones_clears_the_shared_looting_flag_while_the_other_keeps_filling()
    {
        using var w = new WorldFixture(WorldFixture.PlayerEntity + """
          ,
          { "template": "Prefabs/Loot/Briefcase", "name": "A", "position": [0, 0, 0] },
          { "template": "Prefabs/Loot/GemCase", "name": "B", "position": [1.6, 0, 0] }
        """);
        var (a, b) = (w.Get<Loot>("A"), w.Get<Loot>("B"));
        w.PlacePlayer(0.8f, 0);
        Assert.True(a._playerInZone && b._playerInZone);
        w.Host.StepSeconds(0.2f);

        // At x 2.2 the player is 2.2 from A but only 0.6 from B. Looting is a single flag on the
        // player, and A clears it on exit without regard to B; B goes on filling because that
        // depends on its own _playerInZone.
        w.PlacePlayer(2.2f, 0);  // out of A, still in B
        Assert.Equal((false, true, false), (a._playerInZone, b._playerInZone, WorldFixture.Player.Looting));
        float before = Fill(b);
        w.Host.StepSeconds(0.5f);
        Assert.True(Fill(b) > before);
    }

    [Fact]
    public void A_valuable_worth_nothing_still_shows_its_reward_and_counts_as_collected()
    {
        // The "set" entry overrides the template's _reward with 0. The enemy remains in the level
        // after the only loot is gone.
        using var w = new WorldFixture(WorldFixture.PlayerEntity + """
          ,
          { "template": "Prefabs/Loot/Briefcase", "name": "Empty", "position": [0, 0, 0], "set": { ":Loot._reward": 0 } },
          { "name": "Zed", "components": [ { "type": "StandInEnemy" } ] }
        """, () => Saves.Coins = 7);
        w.PlacePlayer(0, 0.5f);
        // The log line marks the moment of payment, which a reward of 0 would not reveal through
        // the coin total.
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "picked up");
        Assert.Equal(7, Saves.Coins);
        Assert.Equal("+0", w.Run.Find("UI/RewardEffects").Transform.GetChild(0).Entity.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(1, w.Count("Loot collected. Remain 0"));
        Assert.Empty(w.Level.AllLoot);
    }
}

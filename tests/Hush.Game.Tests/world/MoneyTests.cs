/*
 * Follows money pick-ups from lying on the ground to being paid into Saves.Coins. Each test builds
 * a WorldFixture with the same three coins, sets CanCollect on the ones that may be taken, and
 * steps the host so that physics and the flight advance. One test collects by touch, the other
 * through the player's MovingToBunker flag. Payment comes at the end of the flight, so the balance
 * is read only after enough time has been stepped.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class MoneyTests
{
    /// <summary>
    /// Coin lies at the origin where the player is placed, while Far and Locked are about 11 m out,
    /// beyond any touch in these tests.
    /// </summary>
    const string Coins = WorldFixture.PlayerEntity + """
      ,
      { "template": "Prefabs/Money", "name": "Coin", "position": [0, 0.3, 0] },
      { "template": "Prefabs/Money", "name": "Far", "position": [8, 0.3, 8] },
      { "template": "Prefabs/Money", "name": "Locked", "position": [-8, 0.3, 8] }
    """;

    /// <summary>
    /// Read from the configuration, so retuning the reward does not break the expected sums.
    /// </summary>
    static int Reward => Configuration.Data.EnemyKillReward;

    [Fact]
    public void A_coin_is_collected_by_a_touch_only_once_allowed_then_flies_with_the_player_and_pays()
    {
        using var w = new WorldFixture(Coins, () => Saves.Coins = 4);
        var coin = w.Get<Money>("Coin");
        w.Host.StepSeconds(0.5f);  // it falls onto the ground and rests there

        w.PlacePlayer(0, 0);
        Assert.Same(w.Level.Transform, coin.Transform.Parent);  // not allowed yet: the touch is ignored

        coin.CanCollect = true;
        w.Host.StepSeconds(0.5f);
        Assert.True(coin.CanCollect);  // staying inside is no new touch

        // The player has to leave and come back, because only entering the coin's trigger counts
        // as a touch.
        w.PlacePlayer(0, -5);
        w.PlacePlayer(0, -0.2f);
        var at = coin.Transform.Position;
        Assert.False(coin.CanCollect);
        Assert.Same(WorldFixture.Player.Transform, coin.Transform.Parent);
        Assert.True(coin.GetComponentInChildren<Rigidbody>()!.IsKinematic);  // carried, no longer falling
        Assert.Equal(at, coin.Transform.Position);  // taken along from where it lay, not snapped onto the player

        WorldFixture.Player.Transform.Position += new Vector3(3, 0, 0);  // the player runs on; the coin goes along
        // Stops one thirtieth of a second short of 0.3 s, when the coin must still be unpaid; the
        // further 0.05 s below carries it past the end of the flight.
        w.Host.StepSeconds(0.3f - 1f / 30);
        Assert.Equal(4, Saves.Coins);
        Assert.Same(WorldFixture.Player.Transform, coin.Transform.Parent);
        w.Host.StepSeconds(1f / 30 + 1f / 60);

        Assert.False(coin.IsAlive());
        Assert.Equal(4 + Reward, Saves.Coins);
        Assert.Equal((4 + Reward).ToString(), w.Ui<UIText>("UI/Coins/Label").Text);
        Assert.Equal("+" + Reward, w.LastReward());
        Assert.Equal(1, w.SoundsOf("Sounds/Coin"));
    }

    [Fact]
    public void The_bunker_run_pulls_in_every_allowed_coin_anywhere_and_leaves_the_others()
    {
        using var w = new WorldFixture(Coins, () => Saves.Coins = 0);
        w.Get<Money>("Coin").CanCollect = true;
        w.Get<Money>("Far").CanCollect = true;
        var locked = w.Get<Money>("Locked");
        w.Host.Step();

        WorldFixture.Player.MovingToBunker = true;
        w.Host.StepSeconds(0.5f);

        Assert.Equal(2 * Reward, Saves.Coins);
        Assert.True(locked.IsAlive());
        Assert.Same(w.Level.Transform, locked.Transform.Parent);
        Assert.Equal(2, w.SoundsOf("Sounds/Coin"));
    }
}

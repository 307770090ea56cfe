/*
 * Buys cosmetics through the running game's wardrobe and checks that they appear on the player's
 * own entities and disappear again. Each test seeds coins before buying, and steps the host after
 * a change so that the player's look can follow it.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class CosmeticTests
{
    const string Chest = "Model/Hips/Spine/Chest", Head = Chest + "/Neck/Head";

    /// <summary>
    /// Looked up afresh on every read, because loading a level brings a new player and a kept
    /// renderer would belong to the old one.
    /// </summary>
    static MeshRenderer Shirt => global::Player.Instance!.Transform.Find(Chest + "/Mesh")!.Entity.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Worn_looks_dress_the_player_and_taking_them_off_gives_its_own_look_back()
    {
        using var run = GameRun.AtLevel(0, () => Saves.Coins = 10_000);
        var meta = MetaGame.Instance!;
        // Read before anything is bought, as the reference for the undressed look at the end.
        var own = Shirt.Color;
        var suit = meta.Catalog.ById("outfit_night")!;
        var pack = meta.Catalog.ById("pack_jet")!;
        Assert.Equal(Wardrobe.Outcome.Bought, meta.Wardrobe.Buy(suit));
        Assert.Equal(Wardrobe.Outcome.Bought, meta.Wardrobe.Buy(pack));
        run.Host.Step();
        var player = global::Player.Instance!.Transform;
        Assert.Equal(suit.Shirt, Shirt.Color);
        Assert.False(player.Find(Chest + "/Backpack")!.Entity.ActiveSelf);   // the own pack makes way
        Assert.Equal(pack.Parts.Count, player.Find(Chest + "/Cosmetic_Pack")!.ChildCount);

        // a new level's player wears them too
        Map.Instance!.LoadLevel();
        run.Host.Step();
        Assert.Equal(suit.Shirt, Shirt.Color);

        // Buying also put the items on, so one Toggle each takes them off.
        meta.Wardrobe.Toggle(suit);
        meta.Wardrobe.Toggle(pack);
        run.Host.Step();
        player = global::Player.Instance!.Transform;
        Assert.Equal(own, Shirt.Color);
        Assert.True(player.Find(Chest + "/Backpack")!.Entity.ActiveSelf);
        Assert.Null(player.Find(Chest + "/Cosmetic_Pack"));
        Assert.Null(player.Find(Head + "/Cosmetic_Hat"));
    }

    [Fact]
    public void A_worn_trail_streaks_behind_the_weapon_while_it_swings_and_fades_after()
    {
        using var run = GameRun.AtLevel(0, () => Saves.Coins = 10_000);
        var meta = MetaGame.Instance!;
        var trail = meta.Catalog.ById("trail_ember")!;
        var player = global::Player.Instance!;
        // The trail's entity exists even when no trail is worn, so an empty line shows in its
        // point count.
        var line = player.Transform.Find("Cosmetic_Trail")!.Entity.GetComponent<LineRenderer>()!;

        player.CurrentStatus = global::Player.Status.Attack;
        run.Host.Step(10);
        Assert.Equal(0, line.UsedPointCount);   // no trail worn: nothing drawn

        meta.Wardrobe.Buy(trail);
        // Attack is set again so that the bought trail gets a swing of its own.
        player.CurrentStatus = global::Player.Status.Attack;
        run.Host.Step(10);
        Assert.True(line.UsedPointCount >= 2, $"{line.UsedPointCount} points");
        Assert.Equal((trail.TrailColor, trail.TrailWidth), (line.Color, line.Width));

        player.CurrentStatus = global::Player.Status.Idle;
        // TrailLength acts as a duration in seconds: once it has passed without a swing, the last
        // points have expired.
        run.Host.StepSeconds(trail.TrailLength + 0.05f);
        Assert.Equal(0, line.UsedPointCount);
    }
}

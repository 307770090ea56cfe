using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class WeaponLootTests
{
    // A stand-in for the player's axe template: the pick-up only shows it.
    const string Axe = """
      { "name": "Axe", "components": [ { "type": "WeaponCore", "_type": "Axe" }, { "type": "Outline", "Mode": "VisibleOnly", "Width": 2 } ],
        "children": [ { "name": "Head", "position": [0.3, 0.2, 0], "components": [ { "type": "MeshRenderer", "Primitive": "Box" } ] } ] }
    """;

    const string Level = WorldFixture.PlayerEntity + """
      ,
      { "template": "Prefabs/Loot/WeaponPickup", "name": "Pickup", "position": [0, 0, 0] },
      { "template": "Prefabs/Loot/Briefcase", "name": "Case", "position": [8, 0, 8] }
    """;

    [Fact]
    public void A_weapon_pick_up_shows_the_weapon_and_is_taken_like_loot_without_paying_or_counting()
    {
        using var w = new WorldFixture(Level, () => Saves.Coins = 3, assets: a => a.Write("PlayerWeapons/Axe.json", Axe));
        var pickup = w.Get<WeaponLoot>("Pickup");
        var shown = pickup._targetWeapon!;
        Assert.Equal((WeaponCore.WeaponType.Axe, Vector3.Zero, Vector3.Zero), (shown.Type, shown.Transform.LocalPosition, shown.Transform.LocalEulerAngles));
        Assert.Same(pickup._weaponRoot, shown.Transform.Parent);
        Assert.Same(shown.GetComponent<Outline>(), pickup._outline);
        Assert.Equal((OutlineMode.All, 4f), (pickup._outline!.Mode, pickup._outline.Width));

        w.PlacePlayer(0, 0.5f);
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "picked up");
        w.Host.Step();

        Assert.False(pickup.IsAlive());
        Assert.Equal(WeaponCore.WeaponType.Axe, WorldFixture.Player.Weapon.Type);  // the player holds it now
        Assert.Equal(3, Saves.Coins);
        Assert.Equal(1, w.SoundsOf("Sounds/Coin"));
        Assert.Equal(["Case"], w.Level.AllLoot.Select(l => l.Name));
        Assert.DoesNotContain(w.Host.LogLines, l => l.StartsWith("Loot collected", StringComparison.Ordinal));
        Assert.Equal("1", w.Ui<UIText>("UI/Counters/Loot/Label").Text);
    }

    [Fact]
    public void Without_the_weapon_template_the_pick_up_shows_nothing_and_still_works()
    {
        using var w = new WorldFixture(Level, assets: a =>
        {
            string file = Path.Combine(a.Root, "PlayerWeapons", "Axe.json");
            if (File.Exists(file)) File.Delete(file);
        });
        var pickup = w.Get<WeaponLoot>("Pickup");
        Assert.Null(pickup._targetWeapon);
        w.PlacePlayer(0, 0.5f);
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "picked up");
    }
}

/*
 * Covers the weapon pick-up: what it displays, how it is taken, and whether its marker stays
 * visible under a fallen body. The first two tests share one level and differ in the asset folder,
 * where the axe template is either written or deleted before the world loads. The player is then
 * placed next to the pick-up and the host stepped until the collecting sound is counted. The last
 * test uses the weapon as shipped and compares world heights measured by Heights.
 */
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

    /// <summary>
    /// The briefcase is ordinary loot placed far from the player, so that something must remain in
    /// AllLoot after the weapon is taken.
    /// </summary>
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
        // The shown weapon must sit exactly on its root, with no offset or turn of its own.
        Assert.Equal((WeaponCore.WeaponType.Axe, Vector3.Zero, Vector3.Zero), (shown.Type, shown.Transform.LocalPosition, shown.Transform.LocalEulerAngles));
        Assert.Same(pickup._weaponRoot, shown.Transform.Parent);
        Assert.Same(shown.GetComponent<Outline>(), pickup._outline);
        // The template asks for VisibleOnly and width 2, so these values prove that the pick-up
        // overrides the weapon's own outline.
        Assert.Equal((OutlineMode.All, 4f), (pickup._outline!.Mode, pickup._outline.Width));

        w.PlacePlayer(0, 0.5f);
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "picked up");
        w.Host.Step();

        Assert.False(pickup.IsAlive());
        Assert.Equal(WeaponCore.WeaponType.Axe, WorldFixture.Player.Weapon.Type);  // the player holds it now
        // Still the 3 coins set at the start: the weapon plays the coin sound but pays nothing.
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
            // The check is needed in case the folder itself is absent: File.Delete ignores a
            // missing file but throws for a missing directory.
            if (File.Exists(file)) File.Delete(file);
        });
        var pickup = w.Get<WeaponLoot>("Pickup");
        Assert.Null(pickup._targetWeapon);
        w.PlacePlayer(0, 0.5f);
        w.Host.StepUntil(() => w.Count("Sound money!!") == 1, 240, "picked up");
    }

    /// <summary>The lowest and highest world heights of the renderers below an entity (their meshes' boxes).</summary>
    static (float Low, float High) Heights(Entity root, Func<MeshRenderer, bool>? which = null)
    {
        // Starts inverted so that the first corner sets both ends. If no renderer qualifies, the
        // result stays inverted, with Low above High.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden or disabled renderers and those without a mesh are left out, as they cover
            // nothing on screen.
            if (!r.IsActiveAndEnabled || r.SharedMesh is not { } mesh || (which != null && !which(r))) continue;
            var m = r.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the counter choose minimum or maximum for X, Y and Z.
                // Corner 5 is binary 101: maximum X, minimum Y, maximum Z.
                var c = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // Corners are transformed one by one because a tilted mesh can have its highest
                // point at any of them. The box encloses the mesh, so the range may be a little
                // too wide but never too narrow.
                float y = Vector3.Transform(c, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Fact]
    public void A_body_fallen_on_a_pick_up_stays_below_its_marker_which_turns_the_real_weapon_over_a_coloured_disc()
    {
        using var w = new WorldFixture(WorldFixture.PlayerEntity + """
          ,
          { "template": "Prefabs/Loot/WeaponPickup", "name": "Pickup", "position": [0, 0, 0], "set": { ":WeaponLoot._weaponType": "Axe" } },
          { "template": "Prefabs/Enemies/Soldier", "name": "Soldier", "position": [0, 0, 0.4] }
        """);
        var pickup = w.Get<WeaponLoot>("Pickup");
        Assert.Equal(WeaponCore.WeaponType.Axe, pickup._targetWeapon!.Type);
        var disc = w.Get("Pickup").Transform.Find("Ring")!.Entity.GetComponent<MeshRenderer>()!;
        Assert.True(ColourMetrics.DeltaE(disc.Color, Color.White) > 40, $"the disc is coloured, not pale: {disc.Color.ToHex()}");

        // Taken before stepping, as the reference for the turn measured half a second later.
        var turn = pickup._weaponRoot.Rotation;
        w.Host.StepSeconds(0.5f);
        Assert.True(MathX.Angle(turn, pickup._weaponRoot.Rotation) > 20, "the weapon turns");

        // the soldier falls over the pick-up, and its weapon with it
        var soldier = w.Get<EnemyCore>("Soldier");
        // The point given lies at z 1.5, on the far side of the soldier (z 0.4) from the pick-up
        // (z 0).
        soldier.KillByExplosion(new Vector3(0, 0, 1.5f));
        // Leaves time for the body and the weapon to come down before they are measured.
        w.Host.StepSeconds(3f);
        var body = Heights(soldier.Entity);
        // The marker's Fill and whatever hangs below a Canvas are left out, so Low comes from the
        // remaining renderers, such as the weapon and the ring.
        var marker = Heights(w.Get("Pickup"), r => r.Entity.Name != "Fill" && r.Entity.GetComponentInParent<Canvas>() == null);
        // the camera looks down, so every sight line from the marker climbs: what lies lower never hides it
        Assert.True(body.High < marker.Low, $"the body reaches {body.High:0.00} m, the marker starts at {marker.Low:0.00} m");
    }
}

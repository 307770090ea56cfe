/*
 * Checks that a hit tints a character's body for a moment and then gives back exactly the
 * materials it had. The first two tests build characters from bare renderers and call
 * HitFlash.Strike directly; the other two go through real damage and an explosion kill in a staged
 * arena. Look records the materials before the hit and AssertLookIs compares them afterwards, so
 * the snapshot must be taken before any strike. Bursts finds the blood effects that go with the
 * hits.
 */
using Hush.Game.Tests.Enemies;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class HitFlashTests
{
    static readonly Color Red = new(0.8f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f);

    static MeshRenderer Part(Entity parent, string name, Color color, bool transparent = false)
    {
        var r = new Entity(name, parent).AddComponent<MeshRenderer>();
        r.Material.Color = color;
        r.Material.Transparent = transparent;
        return r;
    }

    /// <summary>
    /// Keeps the material reference and its colour side by side, because either alone can mislead:
    /// a material tinted in place is still the same object, and a copy can have the right colour.
    /// </summary>
    static Dictionary<MeshRenderer, (Material material, Color color)> Look(Entity character) =>
        character.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r, r => (r.Material, r.Material.Color));

    static void AssertLookIs(Dictionary<MeshRenderer, (Material material, Color color)> authored)
    {
        foreach (var (renderer, (material, color)) in authored)
        {
            Assert.Same(material, renderer.Material);
            Assert.Equal(color, renderer.Material.Color);
        }
    }

    [Fact]
    public void Only_the_body_flashes_and_a_second_hit_mid_flash_still_brings_back_the_authored_materials()
    {
        using var host = new HeadlessHost();
        var character = new Entity(host.World, "Character");
        var model = new Entity("Model", character);
        var skin = Part(model, "Skin", Red);
        var shirt = Part(model, "Shirt", Blue);
        var cone = Part(character, "Cone", Red with { A = 0.3f }, transparent: true);
        var glass = Part(model, "Visor", Blue with { A = 0.5f }, transparent: true);
        // another character wearing the very same material must not flash with this one
        var other = Part(new Entity(host.World, "Other"), "Shirt", Blue);
        // From here both renderers hold one material object, so a flash that tinted it in place
        // instead of swapping it on the struck body would turn this one white too.
        other.Material = shirt.Material;
        var authored = Look(character);
        // Look covers only renderers under the character, so the bystander is added by hand for
        // the final comparison.
        authored[other] = (other.Material, Blue);

        HitFlash.Strike(character, HitFlash.EnemyColor);
        Assert.Equal(Color.White, skin.Material.Color);
        Assert.Equal(Color.White, shirt.Material.Color);
        Assert.Equal(Blue, other.Material.Color);
        Assert.Same(cone, character.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Cone"));
        Assert.Equal(Red with { A = 0.3f }, cone.Material.Color);
        Assert.Equal(Blue with { A = 0.5f }, glass.Material.Color);

        host.StepSeconds(HitFlash.Duration / 2);
        var half = skin.Material.Color;
        // Green tells the progress: it starts at 1 in white and ends at 0.1 in the authored red,
        // so halfway it must lie strictly between.
        Assert.True(half.G > Red.G && half.G < 1f, "the flash fades towards the authored colour");
        // At this moment the skin wears a half-faded tint. If the second strike took that as the
        // authored look, the end of the flash would bring back the wrong material.
        HitFlash.Strike(character, HitFlash.PlayerColor);   // struck again before the first flash is over
        Assert.Equal(HitFlash.PlayerColor, skin.Material.Color);

        host.StepSeconds(HitFlash.Duration + 0.05f);
        Assert.False(character.GetComponent<HitFlash>()!.IsFlashing);
        AssertLookIs(authored);
    }

    [Fact]
    public void A_material_replaced_during_the_flash_is_kept_and_switching_the_flash_off_ends_it()
    {
        using var host = new HeadlessHost();
        var character = new Entity(host.World, "Character");
        var skin = Part(character, "Skin", Red);
        var shirt = Part(character, "Shirt", Blue);
        var authoredShirt = shirt.Material;
        HitFlash.Strike(character, HitFlash.EnemyColor);
        var dyed = new Material { Color = Color.Green };
        skin.Material = dyed;                                // someone else's change meanwhile
        // No step follows, so switching off must restore the materials at once. Only the shirt is
        // put back; the skin no longer wears what the flash gave it and keeps the new material.
        character.GetComponent<HitFlash>()!.Enabled = false;
        Assert.Same(dyed, skin.Material);
        Assert.Same(authoredShirt, shirt.Material);
        Assert.Equal(Blue, shirt.Material.Color);
    }

    static string Zombie() =>
        EnemyArena.Route("Route_E", [new Vector3(0, 0, 4), new Vector3(0, 0, 10)], ("Prefabs/Enemies/Zombie", "E", new Vector3(0, 0, 4)));

    [Fact]
    public void A_struck_enemy_flashes_white_a_struck_player_red_and_both_get_their_own_colours_back()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4), Zombie());
        arena.Play();
        arena.Host.Step();
        var enemy = arena.Enemy("E");
        // Both looks are recorded before any damage; taken later, they would hold the flash
        // colours and the closing comparison would be wrong.
        var enemyLook = Look(enemy.Entity);
        var playerLook = Look(Character.Entity);

        enemy.AttackPlayer(false);
        enemy.Damage();
        Character.Damage(10);
        // Both must survive, so that what follows tests a plain hit and not a death.
        Assert.True(enemy._health > 0 && Character.Health > 0);
        // The search starts under Model so that a renderer elsewhere on the character cannot be
        // picked in place of the body.
        var enemySkin = enemy.Entity.Transform.Find("Model")!.Entity.GetComponentInChildren<MeshRenderer>()!;
        var playerSkin = Character.Transform.Find("Model")!.Entity.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(HitFlash.EnemyColor, enemySkin.Material.Color);
        Assert.Equal(HitFlash.PlayerColor, playerSkin.Material.Color);

        // At least one burst must lie within 0.4 of a point 1.3 above the player's root; the
        // enemy's own burst may be in the list too.
        Assert.Contains(Bursts(arena), b => Vector3.Distance(b, Character.Transform.Position + new Vector3(0, 1.3f, 0)) < 0.4f);

        arena.Host.StepSeconds(0.2f);
        AssertLookIs(enemyLook);
        AssertLookIs(playerLook);
    }

    /// <summary>
    /// Bursts are recognised by entity name, so renaming that effect empties the list and fails the
    /// tests that use it.
    /// </summary>
    static List<Vector3> Bursts(EnemyArena arena) =>
        arena.Host.World.Scene.FindAll<ParticleSystem>().Where(p => p.Name == "BloodExplosion").Select(p => p.Transform.Position).ToList();

    [Fact]
    public void A_blast_kill_flashes_the_body_and_bursts_blood_once_from_it()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -4), Zombie());
        arena.Play();
        arena.Host.Step();
        var enemy = arena.Enemy("E");
        // Read before the kill, so that any later movement of the body does not shift the point
        // the burst is measured from.
        var body = enemy.Transform.Position;
        enemy.KillByExplosion(body + new Vector3(1, 0, 0));
        Assert.True(enemy.Entity.GetComponent<HitFlash>()!.IsFlashing);
        enemy.KillByExplosion(body);                        // already dead: nothing more
        var bursts = Bursts(arena);
        Assert.Single(bursts);
        Assert.InRange(bursts[0].Y - body.Y, 0.8f, 1.5f);
        // The burst is brought down to the body's height first, so this measures only the sideways
        // distance; the height has its own range above.
        Assert.True(Vector3.Distance(new Vector3(bursts[0].X, body.Y, bursts[0].Z), body) < 0.3f);
    }
}

/*
 * Checks how characters look once loaded: accessories hang under the bones they name, and the four
 * kinds wear shirts of different colours. WorldFixture builds a small world from JSON entities, a
 * step or two lets the accessories move, and the tests then look objects up by their path below
 * the character. The second test covers a bone that does not exist.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class CharacterLookTests
{
    /// <summary>
    /// Paths from a character's root down its skeleton; finding an accessory under one proves that
    /// it has been moved there.
    /// </summary>
    const string Chest = "Model/Hips/Spine/Chest";
    const string Head = Chest + "/Neck/Head";

    static Color ColourAt(Entity root, string path) => root.Transform.Find(path)!.Entity.GetComponent<MeshRenderer>()!.Color;

    [Fact]
    public void Accessories_ride_on_their_bones_and_each_kind_has_its_own_shirt()
    {
        using var w = new WorldFixture(WorldFixture.PlayerEntity + "," + """
          { "template": "Prefabs/Enemies/Zombie", "name": "Zombie", "position": [-3, 0, 4] },
          { "template": "Prefabs/Enemies/ScreamingZombie", "name": "Screamer", "position": [0, 0, 4] },
          { "template": "Prefabs/Enemies/Soldier", "name": "Soldier", "position": [3, 0, 4] }
        """);
        w.Host.Step(2);
        var player = w.Get("Player");
        var zombie = w.Get("Zombie");
        var screamer = w.Get("Screamer");
        var soldier = w.Get("Soldier");

        // moved under the bone, with the authored pose kept relative to it
        var helmet = soldier.Transform.Find(Head + "/Helmet")!;
        // Exact equality holds because the local pose is carried over as authored, not worked out
        // from world positions.
        Assert.Equal(new Vector3(0, 0.2f, -0.01f), helmet.LocalPosition);
        Assert.NotNull(player.Transform.Find(Chest + "/Backpack"));
        Assert.NotNull(zombie.Transform.Find(Head + "/Eye_L"));
        Assert.NotNull(screamer.Transform.Find(Head + "/Eye_L"));  // a screamer is a zombie too
        Assert.NotNull(screamer.Transform.Find(Head + "/Mouth"));
        // The hair entity is still there under the head; only its renderer is off.
        Assert.False(soldier.Transform.Find(Head + "/Hair")!.Entity.GetComponent<MeshRenderer>()!.Enabled, "the helmet replaces the hair");

        // the head turns, the helmet goes with it
        var head = soldier.Transform.Find(Head)!;
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The turn shifts the helmet's point by only about 0.0096 (2 × 0.01 × sin 0.5) in head
        // units, yet that is far above the tolerance, so a helmet left behind would fail.
        Assert.True(Vector3.Distance(head.TransformPoint(new Vector3(0, 0.2f, -0.01f)), helmet.Position) < 1e-4f);

        Color[] shirts = [ColourAt(player, Chest + "/Mesh"), ColourAt(zombie, Chest + "/Mesh"), ColourAt(screamer, Chest + "/Mesh"), ColourAt(soldier, Chest + "/Mesh")];
        Assert.Equal(shirts.Length, shirts.Distinct().Count());
        Assert.DoesNotContain(w.Host.LogLines, l => l.Contains("no bone", StringComparison.Ordinal));
    }

    [Fact]
    public void An_accessory_naming_a_missing_bone_stays_put_and_says_so()
    {
        // The dummy has no "Model" child, so the path cannot be resolved.
        using var w = new WorldFixture("""
          { "name": "Dummy", "position": [2, 0, 0], "children": [
            { "name": "Hat", "position": [0, 1, 0], "components": [ { "type": "BoneAttachment", "Bone": "Model/Head" } ] } ] }
        """);
        w.Host.Step();
        Assert.Same(w.Get("Dummy").Transform, w.Get("Dummy/Hat").Transform.Parent);
        // Passes only if exactly one log line equals this text, so a message repeated in the step
        // would fail too.
        Assert.Single(w.Host.LogLines, "Hat: no bone \"Model/Head\" under Dummy; the accessory stays where it is");
    }
}

/*
 * Keeps two descriptions of the humanoid in step: the JSON rig template and the rig that
 * HumanoidRig builds in code. The first test walks both trees together from the root, comparing
 * each node before its children. The second measures the code rig alone, from the soles to the top
 * of the hair.
 */
using System.Text.Json;

namespace Hush.Game.Tests.Animation;

public class HumanoidTemplateTests
{
    /// <summary>
    /// A leaf may leave out its children, which counts as an empty list and ends the recursion.
    /// </summary>
    static IEnumerable<JsonElement> Children(JsonElement node) =>
        node.TryGetProperty("children", out var c) ? c.EnumerateArray() : [];

    /// <summary>
    /// The template may omit a value that equals the default, so the caller passes the one that
    /// fits: zero for a position, one for a scale.
    /// </summary>
    static Vector3 Vec(JsonElement node, string key, Vector3 fallback)
    {
        if (!node.TryGetProperty(key, out var v)) return fallback;
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    [Fact]
    public void The_rig_template_has_the_same_bones_meshes_and_socket_as_the_code_rig()
    {
        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetDatabase.DefaultRoot, "Prefabs", "Rigs", "Humanoid.json"))).RootElement;
        Assert.Equal("Humanoid", root.GetProperty("components")[0].GetProperty("type").GetString());

        using var host = new HeadlessHost();
        var built = new Entity(host.World, "Humanoid");
        HumanoidRig.Build(built);

        int compared = 0;
        void Compare(JsonElement node, Transform t, string path)
        {
            Assert.Equal(Vec(node, "position", Vector3.Zero), t.LocalPosition);
            Assert.Equal(Vec(node, "scale", Vector3.One), t.LocalScale);
            var renderer = t.Entity.GetComponent<MeshRenderer>();
            // The renderer is compared where the template lists a MeshRenderer as the node's first
            // component.
            if (node.TryGetProperty("components", out var comps) && comps[0].GetProperty("type").GetString() == "MeshRenderer")
            {
                Assert.NotNull(renderer);
                Assert.Equal(comps[0].GetProperty("Primitive").GetString(), renderer!.Primitive.ToString());
                Assert.Equal(comps[0].GetProperty("Color").GetString(), renderer.Color.ToHex());
            }
            // Both lists are sorted, so the order of siblings is free, but a missing or an extra
            // child on either side fails. This runs before the recursion, so Find below has a
            // child for each name.
            var names = Children(node).Select(c => c.GetProperty("name").GetString()!).Order().ToArray();
            var builtNames = Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Name).Order().ToArray();
            Assert.True(names.SequenceEqual(builtNames), $"{path}: template has [{string.Join(", ", names)}], code rig [{string.Join(", ", builtNames)}]");
            foreach (var child in Children(node))
            {
                string name = child.GetProperty("name").GetString()!;
                Compare(child, t.Find(name)!, path + "/" + name);
            }
            compared++;
        }
        Compare(root, built.Transform, "Humanoid");
        // Makes sure the walk really went through the rig: a template and a rig reduced to their
        // roots would agree, but count only 1.
        Assert.True(compared > 30);
        Assert.NotNull(built.Transform.Find(HumanoidRig.WeaponSocketPath));
    }

    [Fact]
    public void The_rig_stands_one_point_eight_units_tall_on_its_origin()
    {
        using var host = new HeadlessHost();
        var rig = new Entity(host.World, "Humanoid");
        var humanoid = HumanoidRig.Build(rig);
        var head = humanoid.GetBone(HumanBone.Head)!;
        var hair = head.Find("Hair")!;
        // The position is the middle of the mesh, so its top is half the height above it.
        // LossyScale includes the scale of the parents.
        float top = hair.Position.Y + hair.LossyScale.Y / 2;
        // The third argument is a tolerance in units, not a number of decimals.
        Assert.Equal(HumanoidRig.Height, top, 0.02f);
        var foot = humanoid.GetBone(HumanBone.LeftFoot)!.Find("Mesh")!;
        Assert.Equal(0f, foot.Position.Y - foot.LossyScale.Y / 2, 0.01f);
    }
}

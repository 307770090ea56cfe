/*
 * Checks the prop templates against what level design, navigation and enemy sight rely on. Solid
 * props must have static, non-trigger colliders that together fill an exact footprint and stop a
 * ray on the default mask; floor details must have no collider at all and lie flat without a
 * shadow. Each test spawns the templates in a WorldFixture and inspects the resulting components
 * or casts rays through the scene.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class PropTemplateTests
{
    // The solid footprint level designers place by: width (x), height, depth (z), centred on the origin on the ground.
    [Theory]
    [InlineData("Crate", 1, 1, 1)]
    [InlineData("CrateStack", 2, 2, 1)]
    [InlineData("Pallet", 1.2, 0.35, 1.2)]
    [InlineData("Fence", 2, 1.4, 0.1)]
    [InlineData("Car", 4.2, 1.5, 1.9)]
    [InlineData("Container", 6, 2.6, 2.4)]
    [InlineData("Tree", 0.5, 2, 0.5)]
    [InlineData("Sandbags", 2, 0.8, 0.6)]
    [InlineData("Lamp", 0.3, 3, 0.3)]
    [InlineData("Barrels_Stack", 1.2, 1.1, 1.2)]
    public void A_prop_is_solid_level_geometry_over_its_footprint_and_stops_sight_rays(string name, float x, float height, float z)
    {
        // With two dollar signs only {{name}} is interpolated, so the single braces remain plain
        // JSON.
        using var w = new WorldFixture($$"""{ "template": "Prefabs/Props/{{name}}", "name": "Prop", "position": [3, 0, 2] }""");
        w.Host.StepSeconds(0.1f);
        var colliders = w.Get("Prop").GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        // Starting from inverted extremes makes the first collider set both corners, and each
        // further one can only widen the box. A stack of several colliders is thus measured as
        // one.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in colliders)
        {
            Assert.False(c.IsTrigger, $"{c.Entity.Name}: a trigger is no obstacle");
            Assert.True(c.Entity.IsStatic, $"{c.Entity.Name}: the navigation bake only takes static geometry");
            Assert.True(c.TryGetBounds(out var cmin, out var cmax));
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
        }
        // The prop stands at x 3, z 2 with its base on the ground, so a 1 x 1 x 1 crate must span
        // (2.5, 0, 1.5) to (3.5, 1, 2.5).
        AssertNear(new Vector3(3 - x / 2, 0, 2 - z / 2), min);
        AssertNear(new Vector3(3 + x / 2, height, 2 + z / 2), max);

        // below the tallest part everywhere (the crate stack's top crate is off centre)
        float eye = MathF.Min(0.25f, height / 2);
        // The ray runs along z 2 from x -4 to x 10, through the prop's centre line. Its height is
        // 0.25, or half the prop's height if that is lower: 0.175 for the 0.35 high pallet. A hit
        // on the ground does not count as blocking.
        Assert.True(Physics.RayCast(new Vector3(-4, eye, 2), Vector3.UnitX, 14, Physics.DefaultRaycastMask, out var hit) && hit.Collider.Entity.Name != "Ground",
            $"{name} lets a sight ray through");
    }

    [Fact]
    public void A_turned_car_turns_its_footprint_and_a_tree_canopy_never_blocks_sight()
    {
        using var w = new WorldFixture("""
          { "template": "Prefabs/Props/Car", "name": "Car", "position": [0, 0, 0], "rotation": [0, 90, 0] },
          { "template": "Prefabs/Props/Tree", "name": "Tree", "position": [6, 0, 0] }
        """);
        w.Host.StepSeconds(0.1f);
        // A quarter turn swaps the car's 4.2 width and 1.9 depth, so the half extents become 0.95
        // in x and 2.1 in z, while the height stays 1.5.
        Assert.True(w.Get<Collider>("Car").TryGetBounds(out var min, out var max));
        AssertNear(new Vector3(-0.95f, 0, -2.1f), min);
        AssertNear(new Vector3(0.95f, 1.5f, 2.1f), max);

        // under and through the canopy, beside the trunk: clear; at the trunk: blocked
        Assert.False(Physics.RayCast(new Vector3(6.6f, 1.55f, -4), Vector3.UnitZ, 8, Physics.DefaultRaycastMask, out _));
        // At x 6.6 the ray passes 0.6 from the trunk's centre, outside its half width of 0.25, and
        // 2.4 is also above the 2 high solid part.
        Assert.False(Physics.RayCast(new Vector3(6.6f, 2.4f, -4), Vector3.UnitZ, 8, Physics.DefaultRaycastMask, out _));
        Assert.True(Physics.RayCast(new Vector3(6, 1.55f, -4), Vector3.UnitZ, 8, Physics.DefaultRaycastMask, out var hit));
        Assert.Equal("Tree", hit.Collider.Entity.Name);
    }

    // Floor detail is paint on the ground: it must never block a path or a sight ray.
    [Theory]
    [InlineData("FloorStripe")]
    [InlineData("HazardStripe")]
    [InlineData("FloorPatch")]
    [InlineData("OilStain")]
    [InlineData("Manhole")]
    [InlineData("Cracks")]
    public void Floor_detail_is_flat_and_has_nothing_solid(string name)
    {
        using var w = new WorldFixture($$"""{ "template": "Prefabs/Props/{{name}}", "name": "Detail", "position": [0, 0, 0] }""");
        var detail = w.Get("Detail");
        Assert.Empty(detail.GetComponentsInChildren<Collider>());
        var renderers = detail.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var p = r.Transform.Position;
            // A height above 0 keeps the paint out of the ground's own plane, where the two
            // surfaces would flicker; 0.02 is the most it may rise.
            Assert.InRange(p.Y, 0.001f, 0.02f);
            Assert.False(r.Material.CastShadow, $"{r.Entity.Name} casts a shadow");
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance applies to the distance between the two points, so errors on the three
        // axes add up instead of being judged separately.
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
    }
}

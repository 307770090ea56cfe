/*
 * Checks how RenderQueue sorts renderers into opaque, outlined, transparent and shadow lists, and
 * how it picks outline passes and mesh detail. Tests fill a headless world with renderers, call
 * Build with an eye position and read the lists back. Build can be called again on the same queue,
 * and each call replaces the earlier lists. Without a pixels-per-unit value, size on screen has no
 * influence.
 */
namespace Hush.Engine.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// Rims need both a width and a visible colour. The hidden fill covers the body itself, so it
    /// needs only the colour and survives a width of 0.
    /// </summary>
    [Theory]
    [InlineData(OutlineMode.All, 3f, 1f, OutlinePasses.VisibleRim | OutlinePasses.HiddenRim)]
    [InlineData(OutlineMode.VisibleOnly, 3f, 1f, OutlinePasses.VisibleRim)]
    [InlineData(OutlineMode.HiddenOnly, 3f, 1f, OutlinePasses.HiddenRim)]
    [InlineData(OutlineMode.OutlineAndSilhouette, 3f, 1f, OutlinePasses.VisibleRim | OutlinePasses.HiddenRim | OutlinePasses.HiddenFill)]
    [InlineData(OutlineMode.SilhouetteOnly, 3f, 1f, OutlinePasses.HiddenFill)]
    [InlineData(OutlineMode.OutlineAndSilhouette, 0f, 1f, OutlinePasses.HiddenFill)]  // no width: the fill stays
    [InlineData(OutlineMode.All, 0f, 1f, OutlinePasses.None)]
    [InlineData(OutlineMode.All, 3f, 0f, OutlinePasses.None)]  // fully transparent colour
    public void Each_mode_asks_for_its_passes(OutlineMode mode, float width, float alpha, OutlinePasses expected)
    {
        Assert.Equal(expected, Outline.PassesFor(mode, width, alpha));
    }

    /// <summary>
    /// The position is assigned after the parent is set and is meant in world space, so a child's
    /// pos is not relative to its parent.
    /// </summary>
    static MeshRenderer Renderer(World world, string name, Vector3 pos, Entity? parent = null, bool transparent = false, int sort = 0)
    {
        var e = new Entity(world, name, parent);
        e.Transform.Position = pos;
        var r = e.AddComponent<MeshRenderer>();
        r.Material.Transparent = transparent;
        r.Material.SortOrder = sort;
        return r;
    }

    [Fact]
    public void The_nearest_outline_decides_and_a_disabled_one_outlines_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var body = Renderer(w, "Body", Vector3.Zero);
        var bodyOutline = body.Entity.AddComponent<Outline>();
        bodyOutline.Mode = OutlineMode.SilhouetteOnly;
        var arm = Renderer(w, "Arm", Vector3.One, body.Entity);
        var weapon = Renderer(w, "Weapon", Vector3.One, arm.Entity);
        var weaponOutline = weapon.Entity.AddComponent<Outline>();
        // The search for an outline goes up from the renderer and stops at the first one found,
        // even if it is disabled. Arm has none and takes Body's; Weapon stops at its own disabled
        // one and is drawn as a plain opaque item.
        weaponOutline.Enabled = false;
        var cone = Renderer(w, "Cone", Vector3.One, body.Entity, transparent: true);

        var queue = new RenderQueue();
        queue.Build(w.GetSystem<RenderingSystem>(), new Vector3(0, 0, -10));
        Assert.Equal([weapon], Names(queue.Opaque));
        Assert.Equal([body, arm], Names(queue.Outlined));  // drawn after the rest: the silhouette fill is tested without them
        Assert.Equal([cone], Names(queue.Transparent));  // translucent things are never outlined
        Assert.Equal(OutlinePasses.HiddenFill, queue.AllPasses);

        // Only the renderer is switched off here. The Outline on the same entity still applies to
        // Arm below it, and AllPasses must now reflect the new mode alone, with nothing kept from
        // the first Build.
        body.Enabled = false;
        bodyOutline.Mode = OutlineMode.VisibleOnly;
        queue.Build(w.GetSystem<RenderingSystem>(), new Vector3(0, 0, -10));
        Assert.Equal([weapon], Names(queue.Opaque));
        Assert.Equal([arm], Names(queue.Outlined));
        Assert.Equal(OutlinePasses.VisibleRim, queue.AllPasses);
    }

    /// <summary>
    /// Returns the renderers themselves, in drawing order. Copying them out of the span gives the
    /// collection assertions an array to compare.
    /// </summary>
    static MeshRenderer[] Names(ReadOnlySpan<DrawItem> items)
    {
        var result = new MeshRenderer[items.Length];
        for (int i = 0; i < items.Length; i++) result[i] = items[i].Renderer;
        return result;
    }

    [Fact]
    public void Half_written_runtime_meshes_are_skipped_instead_of_drawn()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var good = Renderer(w, "Good", Vector3.Zero);
        var broken = Renderer(w, "Broken", Vector3.Zero);
        // The mesh claims 10 vertices but its array holds 3, as can happen while code is still
        // filling it. Drawing by the count would read past the end.
        broken.Mesh = new Mesh { Vertices = new Vector3[3], Triangles = [0, 1, 2], VertexCount = 10, IndexCount = 3 };
        var empty = Renderer(w, "Empty", Vector3.Zero);
        empty.Mesh = new Mesh();
        var queue = new RenderQueue();
        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero);
        Assert.Equal([good], Names(queue.Opaque));
    }

    [Fact]
    public void Transparent_things_sort_by_order_then_far_to_near_then_by_when_they_were_enabled()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var near = Renderer(w, "Near", new Vector3(0, 0, 1), transparent: true);
        var far = Renderer(w, "Far", new Vector3(0, 0, 20), transparent: true);
        // The farthest of all, yet drawn last, because SortOrder is compared before distance.
        // Within order 0 the distances 20, 10, 10 and 1 give far to near.
        var overlay = Renderer(w, "Overlay", new Vector3(0, 0, 40), transparent: true, sort: 5);
        // Equal order and distance leave the order of enabling to decide. Without a fixed rule the
        // two could swap between frames and flicker.
        var tieA = Renderer(w, "TieA", new Vector3(0, 0, 10), transparent: true);
        var tieB = Renderer(w, "TieB", new Vector3(0, 0, 10), transparent: true);
        var queue = new RenderQueue();
        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero);
        Assert.Equal([far, tieA, tieB, near, overlay], Names(queue.Transparent));
    }

    [Fact]
    public void Shadow_blobs_sit_on_the_ground_under_their_casters_and_fade_with_height()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var low = Renderer(w, "Low", new Vector3(2, 0.5f, 3));
        var high = Renderer(w, "High", new Vector3(-2, 2.5f, 0));
        // Lies below the ground, so it gets no blob, and only two of the three casters are
        // expected.
        var buried = Renderer(w, "Buried", new Vector3(0, -2f, 0));
        foreach (var r in new[] { low, high, buried }) r.Material.CastShadow = true;
        var queue = new RenderQueue();
        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero);
        var blobs = queue.Shadows;
        Assert.Equal(2, blobs.Length);
        Assert.Equal(new Vector3(2, 0, 3), blobs[0].Centre);
        Assert.True(blobs[0].Alpha > blobs[1].Alpha);
        Assert.True(blobs[0].Radius >= 0.5f);
    }

    [Theory]
    [InlineData(5f, true)]    // close: the hand is about 60 pixels across and gets its own rim and fill
    [InlineData(40f, false)]  // far: about 2 pixels, so it only marks the silhouette
    public void Parts_a_few_pixels_across_are_outlined_bodies_without_passes_of_their_own(float distance, bool handHasPasses)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var body = Renderer(w, "Body", new Vector3(0, 0, distance));
        body.Entity.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.3f);
        body.Entity.AddComponent<Outline>().Mode = OutlineMode.OutlineAndSilhouette;
        var hand = Renderer(w, "Hand", new Vector3(0.3f, 0, distance), body.Entity);
        hand.Primitive = PrimitiveShape.Sphere;
        // A child's size is multiplied by its parent's, so each axis is divided by the body's
        // scale first: 0.4 * 0.25 = 0.1 along x.
        hand.Entity.Transform.LocalScale = new Vector3(0.1f / 0.4f, 0.1f / 0.6f, 0.1f / 0.3f);  // 0.1 units in the world

        var queue = new RenderQueue();
        // Pixels covered by one unit at distance 1, for a 720 pixel high window and a 60 degree
        // view: about 624. Size on screen is this times the world size divided by the distance, so
        // 0.1 units cover about 12 pixels at 5 and 1.6 at 40.
        float pixelsPerUnit = 720f / (2f * MathF.Tan(30f * MathX.Deg2Rad));
        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero, pixelsPerUnit);

        // The hand stays in the outlined list at both distances, behind its body; only its own
        // passes depend on its size.
        Assert.Equal([body, hand], Names(queue.Outlined));
        Assert.Empty(Names(queue.Opaque));
        var all = OutlinePasses.VisibleRim | OutlinePasses.HiddenRim | OutlinePasses.HiddenFill;
        Assert.Equal(all, queue.Outlined[0].Passes);
        Assert.Equal(handHasPasses ? all : OutlinePasses.None, queue.Outlined[1].Passes);
        // AllPasses joins the passes of the whole list, so the body alone is enough to keep all
        // three on.
        Assert.Equal(all, queue.AllPasses);

        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero);  // no screen size given: every part keeps its passes
        Assert.Equal(all, queue.Outlined[1].Passes);
    }
}

public class LevelOfDetailTests
{
    [Fact]
    public void Small_round_shapes_far_away_use_the_coarse_mesh_and_boxes_never_change()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Creation order matters: the checks below find the items in the opaque list by index, in
        // the order in which they were made here.
        MeshRenderer Make(PrimitiveShape shape, Vector3 pos, float scale)
        {
            var e = new Entity(w, shape.ToString(), null);
            e.Transform.Position = pos;
            e.Transform.LocalScale = new Vector3(scale);
            var r = e.AddComponent<MeshRenderer>();
            r.Primitive = shape;
            return r;
        }
        Make(PrimitiveShape.Sphere, new Vector3(0, 0, 2), 0.3f);  // a head close up
        Make(PrimitiveShape.Sphere, new Vector3(0, 0, 40), 0.1f);  // a hand far away
        Make(PrimitiveShape.Capsule, new Vector3(0, 0, 20), 0.3f);  // an arm at middle distance
        Make(PrimitiveShape.Box, new Vector3(0, 0, 40), 0.1f);
        var queue = new RenderQueue();
        float pixelsPerUnit = 720f / (2f * MathF.Tan(30f * MathX.Deg2Rad));
        // At about 624 pixels per unit, the head covers 0.3 * 624 / 2, about 94 pixels, and keeps
        // the full mesh. The far hand covers about 1.6 and drops to level 2. The box is just as
        // small but stays at level 0, as it has no round outline to simplify.
        queue.Build(w.GetSystem<RenderingSystem>(), Vector3.Zero, pixelsPerUnit);
        var items = queue.Opaque;
        // Assert.Same asks for the very same object, so the queue must use the shared meshes from
        // PrimitiveMeshes and not build its own.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Sphere, 0), items[0].Mesh);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Sphere, 2), items[1].Mesh);
        Assert.Equal(2, items[1].Lod);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Capsule, 1), items[2].Mesh);  // 0.6 units long at 20: about 19 pixels
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box, 0), items[3].Mesh);
        // The coarser mesh is only worth having if it saves real work, so level 1 must need less
        // than half the indices.
        Assert.True(PrimitiveMeshes.Get(PrimitiveShape.Sphere, 1).IndexCount < PrimitiveMeshes.Get(PrimitiveShape.Sphere, 0).IndexCount / 2);
    }
}

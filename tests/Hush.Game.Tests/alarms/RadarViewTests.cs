/*
 * Checks a radar fan of nine rays that run from an observer to a straight far edge and are cut
 * short where line casts meet obstacles. _vertices keeps the full fan and _tempVertices the cut
 * one, both in local space with the apex at index 0 and the ray ends at 1 to 9. An instance
 * updates on every second frame, chosen by _isEven, so tests must step far enough to include such
 * a frame before they read vertices or LineCastCount. GetSeenVictim then searches along the middle
 * rays as they were last drawn.
 */
using Game;

namespace Hush.Game.Tests.Alarms;

[Collection(GameCollection.Name)]
public sealed class RadarViewTests : IDisposable
{
    /// <summary>
    /// Half the width of the far edge and its distance from the apex, in local units. Ray end k
    /// lies at x = W * (k - 5) / 4, z = L, so ray 5 points straight ahead.
    /// </summary>
    const float W = 2.5f, L = 4.5f;

    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An observer a little above the origin looking along +z, at the given scale.</summary>
    RadarView Radar(float scale = 1)
    {
        // The renderer has to be assigned before the creation steps run, and these wait for the
        // scope to close.
        using (_host.World.BeginConstruction())
        {
            var e = new Entity(_host.World, "Observer");
            // The rays run at a height of 0.1, so a block one unit tall and centred at 0.5 stands
            // in their way.
            e.Transform.Position = new Vector3(0, 0.1f, 0);
            e.Transform.LocalScale = new Vector3(scale);
            var renderer = e.AddComponent<MeshRenderer>();
            renderer.Primitive = PrimitiveShape.None;
            var radar = e.AddComponent<RadarView>();
            radar._meshFilter = renderer;
            return radar;
        }
    }

    Entity Block(Vector3 centre, Vector3 size, string layer = "Default")
    {
        var e = new Entity(_host.World, "Block") { Layer = Physics.NameToLayer(layer) };
        e.Transform.Position = centre;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    /// <summary>
    /// Horizontal length of ray k in local units, comparable with _distances and not with world
    /// distances once the observer is scaled.
    /// </summary>
    static float Length(RadarView r, int k) => new Vector2(r._tempVertices[k].X, r._tempVertices[k].Z).Length();

    static bool AtFullLength(RadarView r, int k) => Vector3.Distance(r._tempVertices[k], r._vertices![k]) < 1e-4f;

    /// <summary>Steps one frame at a time until the frame on which this instance updates has run.</summary>
    void StepToUpdate(RadarView r)
    {
        // Runs one frame, or two if the first had the wrong parity: an instance with _isEven true
        // is matched by an odd frame count after the step.
        do _host.Step();
        while (((_host.World.Clock.FrameCount & 1) == 1) != r._isEven);
    }

    [Fact]
    public void The_fan_is_built_once_at_full_length_and_casts_nothing_while_no_obstacle_is_near()
    {
        var radar = Radar();
        Block(new Vector3(0, 0.5f, 8), new Vector3(4, 1, 1));  // beyond the far edge
        // Many frames of both parities, so a count of zero casts cannot be due to a skipped turn.
        _host.Step(20);

        var mesh = radar._meshFilter.Mesh!;
        Assert.Same(radar._mesh, mesh);
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(24, mesh.IndexCount);
        // The triangles are (0, k, k + 1) for k = 1 to 8, which makes 24 indices; the first and
        // the last are checked.
        Assert.Equal([0, 1, 2, 0, 8, 9], new[] { mesh.Triangles[0], mesh.Triangles[1], mesh.Triangles[2], mesh.Triangles[21], mesh.Triangles[22], mesh.Triangles[23] });
        Assert.Equal(new Vector3(-W, 0, L), mesh.Vertices[1]);
        Assert.Equal(new Vector3(0.25f * W, 0, L), mesh.Vertices[6]);
        // Across the fan u is (k - 1) / 8, so vertex 2 has 0.125; v runs from 0 at the apex to 1
        // at the far edge.
        Assert.Equal(new Vector2(0.125f, 1), mesh.UV[2]);
        Assert.Equal(new Vector2(0.5f, 0), mesh.UV[0]);
        Assert.Equal(MathF.Sqrt(W * W + L * L), radar._distances[9], 4);
        Assert.Equal(0, radar.LineCastCount);

        // A later enable keeps the fan and its parity.
        bool parity = radar._isEven;
        radar.Enabled = false;
        radar.Enabled = true;
        Assert.Same(mesh, radar._mesh);
        Assert.Equal(parity, radar._isEven);
    }

    [Fact]
    public void An_obstacle_cuts_the_rays_it_blocks_on_the_instance_parity_and_leaving_restores_the_fan_with_one_more_cast()
    {
        var radar = Radar();
        _host.Step(4);
        // At z = 2.4 rays 4 and 6 are at x = -0.33 and 0.33, inside the wall's half width of 0.6,
        // while rays 2 and 8 are at -1 and 1 and miss it.
        var wall = Block(new Vector3(0, 0.5f, 2.5f), new Vector3(1.2f, 1, 0.2f));  // face at z = 2.4 across the middle rays

        _host.Step();
        if (((_host.World.Clock.FrameCount & 1) == 1) != radar._isEven)
        {
            Assert.Equal(0, radar.LineCastCount);  // not this instance's frame: nothing yet
            _host.Step();
        }
        // One update casts once for each of the nine rays, so the counts below grow in steps of
        // nine.
        Assert.Equal(9, radar.LineCastCount);
        Assert.Equal(2.4f, radar._tempVertices[5].Z, 3);  // the middle ray ends on the wall
        Assert.True(radar._tempVertices[4].Z < 2.5f && radar._tempVertices[6].Z < 2.5f);
        Assert.All([1, 2, 8, 9], k => Assert.True(AtFullLength(radar, k), $"ray {k} passes by the wall"));
        // The texture coordinate is cut along with the ray, here to 2.4 / 4.5 = 0.533, so the
        // texture is cropped and not squeezed.
        Assert.Equal(radar._tempVertices[5].Z / L, radar._meshFilter.Mesh!.UV[5].Y, 4);
        var version = radar._mesh.Version;

        StepToUpdate(radar);
        Assert.Equal(18, radar.LineCastCount);
        Assert.Equal(version, radar._mesh.Version);  // same hits: no upload

        wall.Destroy();
        // With the wall gone one more round of casts is needed to find the rays free and put the
        // full fan back.
        StepToUpdate(radar);
        Assert.Equal(27, radar.LineCastCount);
        Assert.All(Enumerable.Range(1, 9), k => Assert.True(AtFullLength(radar, k)));
        Assert.Equal(new Vector2(0.5f, 1), radar._meshFilter.Mesh!.UV[5]);

        // Ten frames hold five turns of this instance, and none of them casts now that the fan is
        // whole and nothing is near.
        _host.Step(10);
        Assert.Equal(27, radar.LineCastCount);
    }

    [Fact]
    public void A_hit_at_the_far_edge_leaves_the_ray_at_full_length_and_never_longer()
    {
        var radar = Radar();
        Block(new Vector3(0, 0.5f, L + 0.5f), new Vector3(0.6f, 1, 1));  // face exactly on the far edge
        // Centred on ray 1 at z = 3, with its near face at 2.85. It cuts that ray from 5.15 to
        // about 3.26 and shows that hits are really applied in this setup.
        Block(new Vector3(-W * 3 / L, 0.5f, 3), new Vector3(0.3f, 1, 0.3f));  // cuts ray 1
        _host.Step(4);
        // Without any cast the fan would be at full length anyway and the next check would prove
        // nothing.
        Assert.True(radar.LineCastCount > 0);
        Assert.All(Enumerable.Range(2, 8), k => Assert.True(Length(radar, k) <= radar._distances[k] + 1e-4f && AtFullLength(radar, k), $"ray {k}"));
        Assert.True(Length(radar, 1) < radar._distances[1] - 0.5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Under_scale_the_cut_lands_on_the_obstacle_not_where_its_world_distance_falls_as_a_local_length(float scale)
    {
        var radar = Radar(scale);
        // The near face lies at local z = 1.5 for every scale. At scale 2 that is 3 in the world;
        // taking 3 as a local length would draw the cut at 6.
        float face = 1.5f * scale;
        Block(new Vector3(0, 0.5f, face + 0.1f), new Vector3(0.8f, 1, 0.2f));
        _host.Step(4);
        var drawn = radar.Convert(radar._tempVertices[5]);
        Assert.Equal(face, drawn.Z, 3);
        // Works out to 1.5 / 4.5 = 0.333 at each scale, since the face and the fan grow together.
        Assert.Equal(face / (L * scale), radar._meshFilter.Mesh!.UV[5].Y, 3);
    }

    [Fact]
    public void The_seen_victim_is_found_only_along_the_five_middle_rays_as_drawn_and_never_cuts_the_fan()
    {
        var radar = Radar();
        // At z = 3.6 ray 1 is at x = -2, the centre of this block, while ray 2 is at -1.5 and
        // misses it.
        var aside = Block(new Vector3(-0.8f * W, 0.1f, 0.8f * L), new Vector3(0.3f, 0.3f, 0.3f), "Victim");  // on ray 1 only
        _host.Step(4);
        Assert.Equal(0, radar.LineCastCount);  // victims do not count as obstacles
        Assert.Null(radar.GetSeenVictim());

        var ahead = Block(new Vector3(0, 0.1f, 3.5f), new Vector3(0.3f, 0.3f, 0.3f), "Victim");
        // No frame runs after the victim is placed, so the search has to query physics at the time
        // of the call.
        Assert.Same(ahead.GetComponent<BoxCollider>(), radar.GetSeenVictim());

        // A wall between the observer and the victim shortens the middle rays: no longer seen.
        Block(new Vector3(0, 0.5f, 2), new Vector3(2.4f, 1, 0.2f));
        // The wall's face at z = 1.9 ends the middle rays well before the victim's at 3.35; four
        // frames include the update that redraws them.
        _host.Step(4);
        Assert.Null(radar.GetSeenVictim());
        Assert.NotNull(aside);
    }

    [Fact]
    public void Layer_helpers_follow_the_names_of_the_physics_layers()
    {
        // Bit 9 is the victim layer: the doors mask holds it together with layer 0, and the radar
        // mask is everything except it.
        Assert.Equal((1 << 0) | (1 << 9), Utils.LayerUtils.GetDoorsLayerMask());
        Assert.Equal(~(1 << 9), Utils.LayerUtils.GetRadarAllLayerMask());
        Assert.Equal(1 << 9, Utils.LayerUtils.GetVictimLayerMask());
        Assert.Equal(9, Utils.LayerUtils.GetVictimLayer(true));
        Assert.Equal(0, Utils.LayerUtils.GetVictimLayer(false));
    }

    /// <summary>
    /// A difference of about 5e-7 at 1 passes as equal and one of 1e-5 does not. Next to zero the
    /// tolerance shrinks too, so even 1e-30 counts as a change.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Hit_distances_count_as_changed_beyond_a_relative_tolerance(float a, float b, bool same) =>
        Assert.Equal(same, RadarView.Approximately(a, b));
}

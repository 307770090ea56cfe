/*
 * Checks how meshes reach the graphics side and whether the built-in shapes are well formed. The
 * cache tests hand MeshUploadCache a recording uploader, pass frame numbers by hand and compare
 * the calls it received. The shape tests read vertices, indices and normals straight from
 * PrimitiveMeshes.
 */
namespace Hush.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Stands in for the graphics device and writes each call down as text. Handles count up from 1
    /// in order of creation, so "release 2" means the second mesh uploaded.
    /// </summary>
    sealed class CountingUploader : IMeshUploader<int>
    {
        public readonly List<string> Calls = new();
        int _next;

        public int Create(Mesh mesh) { Calls.Add("create"); return ++_next; }
        public void Update(int handle, Mesh mesh, MeshChannels channels) => Calls.Add($"update {handle} {channels}");
        public void Release(int handle) => Calls.Add($"release {handle}");
    }

    /// <summary>
    /// Each call returns a new Mesh. The cache therefore holds two entries for two triangles, even
    /// though their contents are equal.
    /// </summary>
    static Mesh Triangle() => new([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], [0, 1, 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);

    [Fact]
    public void Meshes_are_uploaded_once_and_then_only_the_channels_that_changed()
    {
        var fake = new CountingUploader();
        var cache = new MeshUploadCache<int>(fake, releaseAfterFrames: 10);
        var mesh = Triangle();
        cache.Get(mesh, 1);
        cache.Get(mesh, 2);
        mesh.Vertices[1] = new Vector3(0, 0, 2);
        // Writing into the Vertices array tells the mesh nothing, so the change has to be
        // announced. Get at frame 3 uses the mark up, which is why frame 4 uploads nothing.
        mesh.MarkChanged(MeshChannels.Positions);
        cache.Get(mesh, 3);
        cache.Get(mesh, 4);
        mesh.SetColors([Color.Red, Color.Red, Color.Red]);
        // Both changes go out in one update at the next Get. The text lists the channels in the
        // enum's order, not in the order of the two calls.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX]);
        cache.Get(mesh, 5);
        mesh.SetVertices([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.One]);  // a new vertex count rebuilds
        cache.Get(mesh, 6);
        Assert.Equal(["create", "update 1 Positions", "update 1 Positions, Colors", "release 1", "create"], fake.Calls);
    }

    [Fact]
    public void Copies_of_meshes_no_longer_drawn_are_released()
    {
        var fake = new CountingUploader();
        var cache = new MeshUploadCache<int>(fake, releaseAfterFrames: 10);
        var kept = Triangle();
        var dropped = Triangle();
        cache.Get(kept, 1);
        cache.Get(dropped, 1);
        cache.Get(kept, 12);
        // The dropped mesh was last asked for at frame 1 and is 11 frames old, over the limit of
        // 10; the kept one was used in this very frame.
        cache.Sweep(12);
        Assert.Equal(1, cache.Count);
        Assert.Equal("release 2", fake.Calls[^1]);
        cache.Clear();
        Assert.Equal(0, cache.Count);
    }

    public static TheoryData<PrimitiveShape, Vector3, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Plane, new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
        { PrimitiveShape.Cone, new(-0.5f, 0f, -0.5f), new(0.5f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_documented_size_and_face_outwards_with_the_engine_winding(PrimitiveShape shape, Vector3 min, Vector3 max)
    {
        // the coarse level's polygons fall a little inside the round outline
        foreach (var (mesh, tolerance) in new[] { (PrimitiveMeshes.Get(shape), 0.02f), (PrimitiveMeshes.Hull(shape), 0.02f),
                     (PrimitiveMeshes.Get(shape, 1), 0.1f), (PrimitiveMeshes.Hull(shape, 1), 0.1f),
                     (PrimitiveMeshes.Get(shape, 2), 0.2f), (PrimitiveMeshes.Hull(shape, 2), 0.2f) })
        {
            Assert.True(Vector3.Distance(min, mesh.BoundsMin) < tolerance && Vector3.Distance(max, mesh.BoundsMax) < tolerance,
                $"{shape} bounds {mesh.BoundsMin} .. {mesh.BoundsMax}");
            var centre = (min + max) / 2;
            for (int t = 0; t < mesh.IndexCount; t += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A triangle with no area, where corners coincide, has no facing to test.
                if (face.LengthSquared() < 1e-12f) continue;
                // From the centre of a convex shape each face points away, so the triangle's
                // middle minus the centre serves as the outward direction. For the flat plane that
                // vector lies in the surface and the dot product would be 0, hence the fixed up
                // direction.
                var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3 - centre;
                Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void A_hull_welds_hard_edges_so_each_corner_has_one_averaged_normal()
    {
        var hull = PrimitiveMeshes.Hull(PrimitiveShape.Box);
        Assert.Equal(8, hull.VertexCount);
        for (int i = 0; i < hull.VertexCount; i++)
        {
            // The box is centred on the origin, so the average of the three face normals at a
            // corner points the same way as the corner itself, for example (0.577, 0.577, 0.577)
            // at (0.5, 0.5, 0.5).
            var diagonal = Vector3.Normalize(hull.Vertices[i]);
            Assert.True(Vector3.Distance(diagonal, hull.Normals[i]) < 1e-4f);
        }
    }
}

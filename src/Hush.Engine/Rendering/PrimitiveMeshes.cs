namespace Hush.Engine;

/// <summary>
/// The unit-sized meshes behind MeshRenderer.Primitive (sizes as documented on PrimitiveShape),
/// built once per process and shared read-only, in three levels of detail: round shapes a few
/// pixels across are drawn with far fewer triangles (a software GL pays per triangle). Hull
/// meshes are welded copies with averaged normals, so an outline pushed out along them has no
/// cracks at hard edges.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Below these on-screen sizes (pixels across) the coarse and the tiny levels are drawn.</summary>
    public const float CoarseBelowPixels = 24f, TinyBelowPixels = 10f;

    /// <summary>Number of levels of detail; 0 is full detail.</summary>
    public const int Levels = 3;

    static readonly (int slices, int hemiRings)[] Detail = [(8, 2), (6, 1), (4, 1)];
    static readonly Lazy<Mesh>[,] Meshes = new Lazy<Mesh>[7, Levels];
    static readonly Lazy<Mesh>[,] Hulls = new Lazy<Mesh>[7, Levels];

    static PrimitiveMeshes()
    {
        for (int i = 1; i < 7; i++)
            for (int lod = 0; lod < Levels; lod++)
            {
                var shape = (PrimitiveShape)i;
                int level = lod;
                Meshes[i, lod] = new Lazy<Mesh>(() => Build(shape, Detail[level].slices, Detail[level].hemiRings));
                Hulls[i, lod] = new Lazy<Mesh>(() => Welded(Get(shape, level)));
            }
    }

    /// <summary>The mesh of a shape; lod 0 is full detail, 1 coarse, 2 tiny.</summary>
    public static Mesh Get(PrimitiveShape shape, int lod = 0) =>
        shape == PrimitiveShape.None ? throw new ArgumentException("None has no primitive mesh", nameof(shape)) : Meshes[(int)shape, Math.Clamp(lod, 0, Levels - 1)].Value;

    public static Mesh Hull(PrimitiveShape shape, int lod = 0) =>
        shape == PrimitiveShape.None ? throw new ArgumentException("None has no primitive mesh", nameof(shape)) : Hulls[(int)shape, Math.Clamp(lod, 0, Levels - 1)].Value;

    /// <summary>The level of detail for a shape that spans the given number of pixels on screen.</summary>
    public static int LodFor(PrimitiveShape shape, float pixelsAcross) =>
        shape is PrimitiveShape.Box or PrimitiveShape.Plane || pixelsAcross >= CoarseBelowPixels ? 0 : pixelsAcross >= TinyBelowPixels ? 1 : 2;

    static Mesh Build(PrimitiveShape shape, int slices, int hemiRings) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Capsule(0.5f, 0f, hemiRings, slices),
        PrimitiveShape.Capsule => Capsule(0.5f, 0.5f, hemiRings, slices),
        PrimitiveShape.Cylinder => Cylinder(slices),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(slices),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    sealed class Builder
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv = default)
        {
            V.Add(p); N.Add(n); UV.Add(uv);
            return V.Count - 1;
        }

        // Winds each triangle so its face points the way its vertex normals do.
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh ToMesh() => new(V.ToArray(), T.ToArray(), N.ToArray(), null, UV.ToArray());
    }

    static Mesh Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // two directions across the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - w * 0.5f, n, new(0, 0));
            int i1 = b.Add(c + u * 0.5f - w * 0.5f, n, new(1, 0));
            int i2 = b.Add(c + u * 0.5f + w * 0.5f, n, new(1, 1));
            int i3 = b.Add(c - u * 0.5f + w * 0.5f, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh();
    }

    /// <summary>Two hemispheres of radius r joined by a cylinder from -half to +half; half 0 is a sphere.</summary>
    static Mesh Capsule(float r, float half, int hemiRings, int slices)
    {
        var b = new Builder();
        // a sphere (half 0) shares its equator ring instead of repeating it as a flat band
        int perHemi = hemiRings + 1, rings = half > 0 ? perHemi * 2 : perHemi * 2 - 1, cols = slices + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            bool top = ring < perHemi;
            int j = top ? ring : half > 0 ? ring - 1 : ring;
            float phi = MathF.PI * j / (2 * hemiRings), cy = top ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float th = MathF.Tau * s / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(new Vector3(0, cy, 0) + d * r, d, new Vector2(s / (float)slices, ring / (float)(rings - 1)));
            }
        }
        for (int ring = 0; ring < rings - 1; ring++)
            for (int s = 0; s < slices; s++)
            {
                int a = ring * cols + s, c = a + cols;
                // the pole rows are degenerate: skip their zero-area triangles
                if (ring != 0) b.Tri(a, a + 1, c);
                if (ring != rings - 2) b.Tri(a + 1, c + 1, c);
            }
        return b.ToMesh();
    }

    static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        int start = b.V.Count;
        for (int s = 0; s <= slices; s++)
        {
            float th = MathF.Tau * s / slices;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            b.Add(d * 0.5f + new Vector3(0, 1, 0), d, new(s / (float)slices, 1));
            b.Add(d * 0.5f - new Vector3(0, 1, 0), d, new(s / (float)slices, 0));
        }
        for (int s = 0; s < slices; s++)
        {
            int t0 = start + 2 * s, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.Quad(t0, t1, b1, b0);
        }
        Cap(b, 1f, Vector3.UnitY, slices);
        Cap(b, -1f, -Vector3.UnitY, slices);
        return b.ToMesh();
    }

    static void Cap(Builder b, float y, Vector3 n, int slices)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.V.Count;
        for (int s = 0; s <= slices; s++)
        {
            float th = MathF.Tau * s / slices;
            b.Add(new Vector3(MathF.Cos(th) * 0.5f, y, MathF.Sin(th) * 0.5f), n, new(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < slices; s++) b.Tri(centre, first + s, first + s + 1);
    }

    static Mesh Plane()
    {
        var b = new Builder();
        int a = b.Add(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 0));
        int c = b.Add(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 0));
        int d = b.Add(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 1));
        int e = b.Add(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh();
    }

    static Mesh Cone(int slices)
    {
        var b = new Builder();
        // slant normal of a cone of radius 0.5 and height 1
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        for (int s = 0; s < slices; s++)
        {
            float th0 = MathF.Tau * s / slices, th1 = MathF.Tau * (s + 1) / slices, thm = (th0 + th1) / 2;
            Vector3 N(float th) => new(MathF.Cos(th) * nr, ny, MathF.Sin(th) * nr);
            int apex = b.Add(new Vector3(0, 1, 0), N(thm), new(0.5f, 1));
            int p0 = b.Add(new Vector3(MathF.Cos(th0) * 0.5f, 0, MathF.Sin(th0) * 0.5f), N(th0), new(s / (float)slices, 0));
            int p1 = b.Add(new Vector3(MathF.Cos(th1) * 0.5f, 0, MathF.Sin(th1) * 0.5f), N(th1), new((s + 1) / (float)slices, 0));
            b.Tri(apex, p0, p1);
        }
        Cap(b, 0f, -Vector3.UnitY, slices);
        return b.ToMesh();
    }

    /// <summary>A copy with coincident vertices merged and their normals averaged.</summary>
    public static Mesh Welded(Mesh source)
    {
        var index = new Dictionary<(int, int, int), int>();
        var positions = new List<Vector3>();
        var sums = new List<Vector3>();
        var remap = new int[source.VertexCount];
        for (int i = 0; i < source.VertexCount; i++)
        {
            var p = source.Vertices[i];
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!index.TryGetValue(key, out int w))
            {
                w = positions.Count;
                index[key] = w;
                positions.Add(p);
                sums.Add(Vector3.Zero);
            }
            remap[i] = w;
            // each distinct direction counts once, so a box corner points along its diagonal
            var n = source.HasNormals ? source.Normals[i] : Vector3.Zero;
            if (Vector3.Dot(sums[w], n) < 0.999f * sums[w].Length() || sums[w] == Vector3.Zero) sums[w] += n;
        }
        var normals = new Vector3[positions.Count];
        for (int i = 0; i < normals.Length; i++)
            normals[i] = sums[i].LengthSquared() > 1e-12f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        var tris = new int[source.IndexCount];
        for (int i = 0; i < tris.Length; i++) tris[i] = remap[source.Triangles[i]];
        return new Mesh(positions.ToArray(), tris, normals);
    }
}

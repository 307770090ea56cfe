namespace Hush.Engine;

/// <summary>
/// The unit-sized meshes behind MeshRenderer.Primitive (sizes as documented on PrimitiveShape),
/// built once per process and shared read-only. Hull meshes are welded copies with averaged
/// normals, so an outline pushed out along them has no cracks at hard edges.
/// </summary>
public static class PrimitiveMeshes
{
    const int Slices = 8, SphereRings = 4, HemiRings = 2;
    static readonly Lazy<Mesh>[] Meshes = new Lazy<Mesh>[7];
    static readonly Lazy<Mesh>[] Hulls = new Lazy<Mesh>[7];

    static PrimitiveMeshes()
    {
        for (int i = 1; i < Meshes.Length; i++)
        {
            var shape = (PrimitiveShape)i;
            Meshes[i] = new Lazy<Mesh>(() => Build(shape));
            Hulls[i] = new Lazy<Mesh>(() => Welded(Get(shape)));
        }
    }

    public static Mesh Get(PrimitiveShape shape) =>
        shape == PrimitiveShape.None ? throw new ArgumentException("None has no primitive mesh", nameof(shape)) : Meshes[(int)shape].Value;

    public static Mesh Hull(PrimitiveShape shape) =>
        shape == PrimitiveShape.None ? throw new ArgumentException("None has no primitive mesh", nameof(shape)) : Hulls[(int)shape].Value;

    static Mesh Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Capsule(0.5f, 0f, SphereRings / 2),
        PrimitiveShape.Capsule => Capsule(0.5f, 0.5f, HemiRings),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(),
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
    static Mesh Capsule(float r, float half, int hemiRings)
    {
        var b = new Builder();
        // a sphere (half 0) shares its equator ring instead of repeating it as a flat band
        int perHemi = hemiRings + 1, rings = half > 0 ? perHemi * 2 : perHemi * 2 - 1, cols = Slices + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            bool top = ring < perHemi;
            int j = top ? ring : half > 0 ? ring - 1 : ring;
            float phi = MathF.PI * j / (2 * hemiRings), cy = top ? half : -half;
            for (int s = 0; s <= Slices; s++)
            {
                float th = MathF.Tau * s / Slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(new Vector3(0, cy, 0) + d * r, d, new Vector2(s / (float)Slices, ring / (float)(rings - 1)));
            }
        }
        for (int ring = 0; ring < rings - 1; ring++)
            for (int s = 0; s < Slices; s++)
            {
                int a = ring * cols + s, c = a + cols;
                // the pole rows are degenerate: skip their zero-area triangles
                if (ring != 0) b.Tri(a, a + 1, c);
                if (ring != rings - 2) b.Tri(a + 1, c + 1, c);
            }
        return b.ToMesh();
    }

    static Mesh Cylinder()
    {
        var b = new Builder();
        int cols = Slices + 1;
        int start = b.V.Count;
        for (int s = 0; s <= Slices; s++)
        {
            float th = MathF.Tau * s / Slices;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            b.Add(d * 0.5f + new Vector3(0, 1, 0), d, new(s / (float)Slices, 1));
            b.Add(d * 0.5f - new Vector3(0, 1, 0), d, new(s / (float)Slices, 0));
        }
        for (int s = 0; s < Slices; s++)
        {
            int t0 = start + 2 * s, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.Quad(t0, t1, b1, b0);
        }
        _ = cols;
        Cap(b, 1f, Vector3.UnitY);
        Cap(b, -1f, -Vector3.UnitY);
        return b.ToMesh();
    }

    static void Cap(Builder b, float y, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.V.Count;
        for (int s = 0; s <= Slices; s++)
        {
            float th = MathF.Tau * s / Slices;
            b.Add(new Vector3(MathF.Cos(th) * 0.5f, y, MathF.Sin(th) * 0.5f), n, new(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < Slices; s++) b.Tri(centre, first + s, first + s + 1);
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

    static Mesh Cone()
    {
        var b = new Builder();
        // slant normal of a cone of radius 0.5 and height 1
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        for (int s = 0; s < Slices; s++)
        {
            float th0 = MathF.Tau * s / Slices, th1 = MathF.Tau * (s + 1) / Slices, thm = (th0 + th1) / 2;
            Vector3 N(float th) => new(MathF.Cos(th) * nr, ny, MathF.Sin(th) * nr);
            int apex = b.Add(new Vector3(0, 1, 0), N(thm), new(0.5f, 1));
            int p0 = b.Add(new Vector3(MathF.Cos(th0) * 0.5f, 0, MathF.Sin(th0) * 0.5f), N(th0), new(s / (float)Slices, 0));
            int p1 = b.Add(new Vector3(MathF.Cos(th1) * 0.5f, 0, MathF.Sin(th1) * 0.5f), N(th1), new((s + 1) / (float)Slices, 0));
            b.Tri(apex, p0, p1);
        }
        Cap(b, 0f, -Vector3.UnitY);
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

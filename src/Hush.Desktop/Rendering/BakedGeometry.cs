using Color = Hush.Engine.Color;
using Mesh = Hush.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace Hush.Desktop.Rendering;

/// <summary>
/// A mesh turned into GL-space triangles at one placement: world transform applied, z mirrored,
/// winding flipped, colours baked. Rebuilt only when the transform, the mesh or the look changes,
/// so static level geometry costs a copy per frame instead of a transform.
/// </summary>
internal sealed class BakedGeometry
{
    public Vector3[] Positions = [], Normals = [];
    public RlColor[] Colors = [];
    public ushort[] Indices = [];
    public int VertexCount, IndexCount;
    uint _transformVersion, _meshVersion;
    Mesh? _mesh;
    Color _tint;
    bool _normals, _vertexColors, _valid;

    public ReadOnlySpan<Vector3> PositionSpan => Positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> NormalSpan => Normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<RlColor> ColorSpan => Colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> IndexSpan => Indices.AsSpan(0, IndexCount);

    /// <summary>Brings the geometry up to date; true when it had to be rebuilt.</summary>
    public bool Update(Mesh mesh, Transform transform, Color tint, bool normals, bool vertexColors, bool bakeColors)
    {
        uint tv = transform.Version;
        if (_valid && tv == _transformVersion && ReferenceEquals(mesh, _mesh) && mesh.Version == _meshVersion
            && tint == _tint && normals == _normals && vertexColors == _vertexColors) return false;
        _valid = true;
        _transformVersion = tv;
        _mesh = mesh;
        _meshVersion = mesh.Version;
        _tint = tint;
        _normals = normals;
        _vertexColors = vertexColors;
        Bake(mesh, transform.LocalToWorld, tint, normals, vertexColors, bakeColors);
        return true;
    }

    void Bake(Mesh mesh, in Matrix4x4 world, Color tint, bool normals, bool vertexColors, bool bakeColors)
    {
        int n = Math.Min(mesh.VertexCount, ushort.MaxValue);
        if (Positions.Length < n)
        {
            Positions = new Vector3[n];
            Normals = new Vector3[n];
            Colors = new RlColor[n];
        }
        Matrix4x4 normalMatrix = default;
        if (normals)
        {
            Matrix4x4.Invert(world, out var inv);
            normalMatrix = Matrix4x4.Transpose(inv);
        }
        bool hasNormals = mesh.HasNormals, useColors = vertexColors && mesh.HasColors;
        var baseColor = ColorConvert.ToRaylib(tint);
        var verts = mesh.Vertices;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            Positions[i] = new Vector3(p.X, p.Y, -p.Z);
            if (normals)
            {
                var nn = Vector3.TransformNormal(hasNormals ? mesh.Normals[i] : Vector3.UnitY, normalMatrix);
                float len = nn.Length();
                nn = len > 1e-12f ? nn / len : Vector3.UnitY;
                Normals[i] = new Vector3(nn.X, nn.Y, -nn.Z);
            }
            else Normals[i] = Vector3.Zero;  // unlit: the lit shader leaves zero-normal vertices unshaded
            if (bakeColors) Colors[i] = useColors ? ColorConvert.ToRaylib(tint * mesh.Colors[i]) : baseColor;
        }
        int tris = mesh.IndexCount / 3;
        if (Indices.Length < tris * 3) Indices = new ushort[tris * 3];
        int k = 0;
        var idx = mesh.Triangles;
        for (int t = 0; t < tris; t++)
        {
            int a = idx[3 * t], b = idx[3 * t + 1], c = idx[3 * t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            // mirrored space: swap the last two corners so the front stays the front
            Indices[k] = (ushort)a; Indices[k + 1] = (ushort)c; Indices[k + 2] = (ushort)b;
            k += 3;
        }
        VertexCount = n;
        IndexCount = k;
    }
}

/// <summary>The backend's per-renderer state, kept on the renderer itself.</summary>
internal sealed class RendererCache
{
    public readonly BakedGeometry Body = new(), Hull = new();

    public static RendererCache Of(MeshRenderer r) => r.BackendCache as RendererCache ?? (RendererCache)(r.BackendCache = new RendererCache());
}

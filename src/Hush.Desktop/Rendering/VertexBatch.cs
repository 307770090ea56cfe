using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hush.Desktop.Rendering;

/// <summary>Vertex streams a batch uploads at a flush; the rest keep stale data the shader does not read.</summary>
[Flags]
internal enum BatchStreams { Positions = 1, Normals = 2, Colors = 4, UV = 8, All = 15 }

/// <summary>
/// Triangles gathered on the CPU in world space and drawn with one call per flush: on a software
/// GL every draw call costs tens of microseconds, far more than copying a few thousand vertices.
/// Indexed, because llvmpipe shades vertices on the calling thread and shared vertices are shaded
/// once. Vertices arrive already in GL space (z mirrored, winding flipped; see BakedGeometry).
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    const int MaxVertices = ushort.MaxValue;
    // Closed meshes and quads bring about two vertices per triangle; a batch that runs out of
    // either flushes early. Every batch sized for the 16-bit maximum held some 50 MB between its
    // CPU copy and the GL's.
    const int VerticesPerTriangle = 2;
    readonly int _vertexCapacity;
    readonly int _indexCapacity;
    readonly BatchStreams _streams;
    readonly RenderStats _stats;
    RlMesh _mesh;
    RlMaterial _material;
    int _vertices, _indices;

    public VertexBatch(int capacityTriangles, RenderStats stats, BatchStreams streams = BatchStreams.All)
    {
        _indexCapacity = capacityTriangles * 3;
        _stats = stats;
        _streams = streams;
        _vertexCapacity = Math.Min(MaxVertices, capacityTriangles * VerticesPerTriangle);
        _mesh = new RlMesh(_vertexCapacity, capacityTriangles);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        UploadMesh(ref _mesh, true);
    }

    public int Count => _indices;

    /// <summary>Starts collecting for a material; a full batch flushes itself with it.</summary>
    public void Begin(RlMaterial material)
    {
        _material = material;
        _vertices = _indices = 0;
    }

    void Reserve(int vertices, int indices)
    {
        if (_vertices + vertices > _vertexCapacity || _indices + indices > _indexCapacity) Flush();
    }

    /// <summary>A quad a-b-c-d in GL space as two triangles (callers draw these without culling).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor col, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Reserve(4, 6);
        var pos = (Vector3*)_mesh.Vertices + _vertices;
        var colr = (RlColor*)_mesh.Colors + _vertices;
        var uv = (Vector2*)_mesh.TexCoords + _vertices;
        pos[0] = a; pos[1] = b; pos[2] = c; pos[3] = d;
        colr[0] = colr[1] = colr[2] = colr[3] = col;
        uv[0] = ua; uv[1] = ub; uv[2] = uc; uv[3] = ud;
        var idx = _mesh.Indices + _indices;
        ushort v = (ushort)_vertices;
        idx[0] = v; idx[1] = (ushort)(v + 1); idx[2] = (ushort)(v + 2);
        idx[3] = v; idx[4] = (ushort)(v + 2); idx[5] = (ushort)(v + 3);
        _vertices += 4;
        _indices += 6;
    }

    /// <summary>One textured triangle in GL space, in one colour.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RlColor col, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        Reserve(3, 3);
        var pos = (Vector3*)_mesh.Vertices + _vertices;
        var colr = (RlColor*)_mesh.Colors + _vertices;
        var uv = (Vector2*)_mesh.TexCoords + _vertices;
        pos[0] = a; pos[1] = b; pos[2] = c;
        colr[0] = colr[1] = colr[2] = col;
        uv[0] = ua; uv[1] = ub; uv[2] = uc;
        var idx = _mesh.Indices + _indices;
        ushort v = (ushort)_vertices;
        idx[0] = v; idx[1] = (ushort)(v + 1); idx[2] = (ushort)(v + 2);
        _vertices += 3;
        _indices += 3;
    }

    /// <summary>
    /// Copies a prepared indexed mesh: per-vertex colours, or one colour for all when colors is
    /// empty; every vertex gets the same texture coordinate (outline width).
    /// </summary>
    public void Append(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<RlColor> colors, RlColor color, Vector2 uv,
        ReadOnlySpan<ushort> indices)
    {
        int n = positions.Length;
        if (n == 0 || indices.Length == 0) return;
        if (n > _vertexCapacity || indices.Length > _indexCapacity) return;  // larger than a whole batch: not drawable this way
        Reserve(n, indices.Length);
        positions.CopyTo(new Span<Vector3>((Vector3*)_mesh.Vertices + _vertices, n));
        if ((_streams & BatchStreams.Normals) != 0) normals.CopyTo(new Span<Vector3>((Vector3*)_mesh.Normals + _vertices, n));
        if ((_streams & BatchStreams.Colors) != 0)
        {
            var dst = new Span<RlColor>((RlColor*)_mesh.Colors + _vertices, n);
            if (colors.Length > 0) colors.CopyTo(dst);
            else dst.Fill(color);
        }
        if ((_streams & BatchStreams.UV) != 0) new Span<Vector2>((Vector2*)_mesh.TexCoords + _vertices, n).Fill(uv);
        var idx = _mesh.Indices + _indices;
        ushort b = (ushort)_vertices;
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)(indices[i] + b);
        _vertices += n;
        _indices += indices.Length;
    }

    /// <summary>Draws what was collected and empties the batch (keeps the material).</summary>
    /// <summary>
    /// Appends like Append, leaving out the triangles that plainly face the eye (their normal within
    /// about 78° of the way to it): a pass that draws only back faces would have the GL shade and
    /// cull them one by one. Edge-on triangles stay, as pushing the hull out may turn them round.
    /// </summary>
    public void AppendBackFacing(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, RlColor color, Vector2 uv,
        ReadOnlySpan<ushort> indices, Vector3 eye)
    {
        int n = positions.Length;
        if (n == 0 || indices.Length == 0) return;
        if (n > _vertexCapacity || indices.Length > _indexCapacity) return;
        Reserve(n, indices.Length);
        positions.CopyTo(new Span<Vector3>((Vector3*)_mesh.Vertices + _vertices, n));
        if ((_streams & BatchStreams.Normals) != 0) normals.CopyTo(new Span<Vector3>((Vector3*)_mesh.Normals + _vertices, n));
        if ((_streams & BatchStreams.Colors) != 0) new Span<RlColor>((RlColor*)_mesh.Colors + _vertices, n).Fill(color);
        if ((_streams & BatchStreams.UV) != 0) new Span<Vector2>((Vector2*)_mesh.TexCoords + _vertices, n).Fill(uv);
        var idx = _mesh.Indices + _indices;
        ushort b = (ushort)_vertices;
        int kept = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (PlainlyFacing(positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]], eye)) continue;
            idx[kept] = (ushort)(indices[i] + b);
            idx[kept + 1] = (ushort)(indices[i + 1] + b);
            idx[kept + 2] = (ushort)(indices[i + 2] + b);
            kept += 3;
        }
        _vertices += n;
        _indices += kept;
    }

    const float FrontCos2 = 0.2f * 0.2f;

    /// <summary>True when the triangle (GL winding: counter-clockwise is the front) faces the eye at more than about 11° from edge-on.</summary>
    internal static bool PlainlyFacing(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 eye)
    {
        var face = Vector3.Cross(p1 - p0, p2 - p0);
        var toEye = eye - p0;
        float d = Vector3.Dot(face, toEye);
        return d > 0f && d * d > FrontCos2 * face.LengthSquared() * toEye.LengthSquared();
    }

    public void Flush()
    {
        if (_indices == 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int v = _vertices;
        if ((_streams & BatchStreams.Positions) != 0) UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, v * 12, 0);
        if ((_streams & BatchStreams.Normals) != 0) UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals, v * 12, 0);
        if ((_streams & BatchStreams.Colors) != 0) UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, v * 4, 0);
        if ((_streams & BatchStreams.UV) != 0) UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, _mesh.TexCoords, v * 8, 0);
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexIndices, _mesh.Indices, _indices * 2, 0);
        var draw = _mesh;
        draw.VertexCount = v;
        draw.TriangleCount = _indices / 3;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawMesh(draw, _material, Matrix4x4.Identity);
        _stats.UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        _stats.DrawMs += System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        _stats.DrawCalls++;
        _stats.BatchedTriangles += _indices / 3;
        _vertices = _indices = 0;
    }

    public void Dispose() => UnloadMesh(_mesh);
}

internal readonly record struct GlVertex(Vector3 Position, Vector3 Normal, RlColor Color, Vector2 UV);

/// <summary>Counters of the last drawn frame.</summary>
internal sealed class RenderStats
{
    public int DrawCalls, BatchedTriangles, Items, Rebaked;
    /// <summary>Time spent in Render (submission, not the GPU's work at the swap) and, within it, in building batches.</summary>
    public double RenderMs, BatchMs, UploadMs, DrawMs;
    /// <summary>Time per stage summed since start: queue, opaque, silhouettes, shadows and transparent, particles and lines, rims.</summary>
    public readonly double[] PassMs = new double[6];

    public void Reset() { DrawCalls = 0; BatchedTriangles = 0; Items = 0; Rebaked = 0; BatchMs = 0; UploadMs = 0; DrawMs = 0; }
}

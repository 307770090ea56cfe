using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Triangles gathered on the CPU in world space and drawn with one call per flush: on a software
/// GL every draw call costs tens of microseconds, far more than transforming a few thousand
/// vertices. Callers hand in left-handed world positions with the engine's winding; the batch
/// mirrors z and flips the winding on the way in. Non-indexed, so any mix of meshes fits.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    readonly int _capacity;
    RlMesh _mesh;
    int _count;
    RlMaterial _material;
    readonly RenderStats _stats;
    bool _begun;

    public VertexBatch(int capacityTriangles, RenderStats stats)
    {
        _capacity = capacityTriangles * 3;
        _stats = stats;
        _mesh = new RlMesh(_capacity, capacityTriangles);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        UploadMesh(ref _mesh, true);
    }

    public int Count => _count;

    /// <summary>Starts collecting for a material; a full batch flushes itself with it.</summary>
    public void Begin(RlMaterial material)
    {
        _material = material;
        _count = 0;
        _begun = true;
    }

    /// <summary>One triangle: positions and normals in left-handed world space, wound as the engine winds them.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, RlColor ca, RlColor cb, RlColor cc,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        if (_count + 3 > _capacity) Flush();
        var pos = (Vector3*)_mesh.Vertices + _count;
        var nrm = (Vector3*)_mesh.Normals + _count;
        var col = (RlColor*)_mesh.Colors + _count;
        var uv = (Vector2*)_mesh.TexCoords + _count;
        // mirrored z, second and third vertex swapped
        pos[0] = Mirror(a); pos[1] = Mirror(c); pos[2] = Mirror(b);
        nrm[0] = Mirror(na); nrm[1] = Mirror(nc); nrm[2] = Mirror(nb);
        col[0] = ca; col[1] = cc; col[2] = cb;
        uv[0] = ua; uv[1] = uc; uv[2] = ub;
        _count += 3;
    }

    /// <summary>A quad a-b-c-d as two triangles, all with one normal, colour and the given corner texture coordinates.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, RlColor col,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Triangle(a, b, c, n, n, n, col, col, col, ua, ub, uc);
        Triangle(a, c, d, n, n, n, col, col, col, ua, uc, ud);
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws what was collected and empties the batch (keeps the material).</summary>
    public void Flush()
    {
        if (!_begun || _count == 0) return;
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, _count * 12, 0);
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals, _count * 12, 0);
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, _count * 4, 0);
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, _mesh.TexCoords, _count * 8, 0);
        var draw = _mesh;
        draw.VertexCount = _count;
        draw.TriangleCount = _count / 3;
        DrawMesh(draw, _material, Matrix4x4.Identity);
        _stats.DrawCalls++;
        _stats.BatchedTriangles += _count / 3;
        _count = 0;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    public void Dispose() => UnloadMesh(_mesh);
}

/// <summary>Counters of the last drawn frame.</summary>
internal sealed class RenderStats
{
    public int DrawCalls, BatchedTriangles, MeshUploads, Items;

    public void Reset() { DrawCalls = 0; BatchedTriangles = 0; MeshUploads = 0; Items = 0; }
}

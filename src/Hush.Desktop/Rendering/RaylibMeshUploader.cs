/*
 * Copies engine meshes into raylib meshes on the GPU and keeps them current. Create sizes the
 * native arrays, fills them through Write and uploads them; Update rewrites the chosen channels
 * through the same Write and sends just those buffers. The vertex count and the triangles are
 * fixed at creation, so a mesh whose topology changes needs Release and a new Create. ColorConvert
 * turns float colours into raylib's bytes.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Hush.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Hush.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes. Vertices stay in the engine's left-handed local space (the model
/// matrix mirrors them); the triangle winding is flipped here so front faces stay front after
/// the mirror. Buffers are dynamic: runtime meshes are rewritten often.
/// </summary>
internal sealed unsafe class RaylibMeshUploader : IMeshUploader<RlMesh>
{
    public int Creates, Updates;

    public RlMesh Create(Mesh mesh)
    {
        Creates++;
        // Indices are 16-bit, so vertices past 65535 are left out, and Index points triangle
        // corners that use them at vertex 0.
        int vc = Math.Min(mesh.VertexCount, ushort.MaxValue);
        int tc = mesh.IndexCount / 3;
        var m = new RlMesh(vc, tc);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        Write(ref m, mesh, MeshChannels.All);
        var idx = m.IndicesAs<ushort>();
        for (int t = 0; t < tc; t++)
        {
            idx[3 * t] = Index(mesh.Triangles[3 * t], vc);
            idx[3 * t + 1] = Index(mesh.Triangles[3 * t + 2], vc);
            idx[3 * t + 2] = Index(mesh.Triangles[3 * t + 1], vc);
        }
        UploadMesh(ref m, true);
        return m;
    }

    /// <summary>
    /// The unsigned cast turns negatives into huge values, so one comparison catches both ends:
    /// with 4 vertices, 3 stays 3 while 4 and -1 become 0.
    /// </summary>
    static ushort Index(int i, int vertexCount) => (ushort)((uint)i < (uint)vertexCount ? i : 0);

    public void Update(RlMesh handle, Mesh mesh, MeshChannels channels)
    {
        Updates++;
        Write(ref handle, mesh, channels);
        int n = handle.VertexCount;
        // The sizes are bytes per vertex: 12 for three floats, 4 for four colour bytes, 8 for two
        // floats.
        if ((channels & MeshChannels.Positions) != 0) UpdateMeshBuffer(handle, RlMesh.VboIdIndexVertices, handle.Vertices, n * 12, 0);
        if ((channels & MeshChannels.Normals) != 0) UpdateMeshBuffer(handle, RlMesh.VboIdIndexNormals, handle.Normals, n * 12, 0);
        if ((channels & MeshChannels.Colors) != 0) UpdateMeshBuffer(handle, RlMesh.VboIdIndexColors, handle.Colors, n * 4, 0);
        if ((channels & MeshChannels.UV) != 0) UpdateMeshBuffer(handle, RlMesh.VboIdIndexTexCoords, handle.TexCoords, n * 8, 0);
    }

    static void Write(ref RlMesh m, Mesh mesh, MeshChannels channels)
    {
        // The count comes from the handle, not the mesh; AsSpan throws if the mesh's arrays have
        // become shorter than that.
        int n = m.VertexCount;
        if ((channels & MeshChannels.Positions) != 0)
            mesh.Vertices.AsSpan(0, n).CopyTo(m.VerticesAs<Vector3>());
        if ((channels & MeshChannels.Normals) != 0)
        {
            var dst = m.NormalsAs<Vector3>();
            if (mesh.HasNormals) mesh.Normals.AsSpan(0, n).CopyTo(dst);
            else dst.Fill(Vector3.UnitY);
        }
        if ((channels & MeshChannels.Colors) != 0)
        {
            var dst = m.ColorsAs<Raylib_cs.Color>();
            if (mesh.HasColors) for (int i = 0; i < n; i++) dst[i] = ColorConvert.ToRaylib(mesh.Colors[i]);
            else dst.Fill(new Raylib_cs.Color(255, 255, 255, 255));
        }
        if ((channels & MeshChannels.UV) != 0)
        {
            var dst = m.TexCoordsAs<Vector2>();
            if (mesh.HasUV) mesh.UV.AsSpan(0, n).CopyTo(dst);
            else dst.Clear();
        }
    }

    public void Release(RlMesh handle) => UnloadMesh(handle);
}

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Hush.Engine.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 before truncating rounds to the nearest step: 0.5 gives 128, and 1 gives 255.5,
    /// which truncates to 255.
    /// </summary>
    static byte Byte(float f) => (byte)(MathX.Clamp01(f) * 255f + 0.5f);

    public static Vector3 Rgb(Hush.Engine.Color c) => new(c.R, c.G, c.B);
}

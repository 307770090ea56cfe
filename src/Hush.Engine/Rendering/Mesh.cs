namespace Hush.Engine;

/// <summary>
/// A mesh built at run time (vision cones, radar fans). Arrays are reused between rebuilds;
/// Version moves on every change so the backend re-uploads only what changed.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Color[] Colors = [];
    public Vector2[] UV = [];
    public int[] Triangles = [];
    /// <summary>How many vertices and indices of the arrays are in use (arrays may be larger).</summary>
    public int VertexCount, IndexCount;
    /// <summary>Bumped by MarkChanged after the arrays were written.</summary>
    public uint Version { get; private set; }
    /// <summary>Bumped when only positions or colours changed, not the triangle layout.</summary>
    public uint TopologyVersion { get; private set; }

    public void MarkChanged(bool topologyChanged = false)
    {
        Version++;
        if (topologyChanged) TopologyVersion++;
    }
}

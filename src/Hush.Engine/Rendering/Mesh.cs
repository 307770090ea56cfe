namespace Hush.Engine;

/// <summary>The parts of a mesh that can change on their own; the backend re-uploads only those.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Colors = 4,
    UV = 8,
    /// <summary>The triangle list or the vertex count: the backend rebuilds its buffers.</summary>
    Topology = 16,
    All = Positions | Normals | Colors | UV | Topology,
}

/// <summary>
/// A mesh built at run time (vision cones, radar fans). Arrays are reused between rebuilds;
/// after writing them, MarkChanged names what changed so the backend re-uploads only that.
/// Triangles wind clockwise seen from the front: Cross(b - a, c - a) points out of the face.
/// </summary>
public sealed class Mesh
{
    readonly uint[] _channelVersions = new uint[5];

    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Color[] Colors = [];
    public Vector2[] UV = [];
    public int[] Triangles = [];
    /// <summary>How many vertices and indices of the arrays are in use (arrays may be larger).</summary>
    public int VertexCount, IndexCount;
    /// <summary>Bumped by every MarkChanged.</summary>
    public uint Version { get; private set; }
    /// <summary>Bumped when the triangle list or the vertex count changed.</summary>
    public uint TopologyVersion => _channelVersions[4];
    /// <summary>Local bounds, refreshed by RecalculateBounds.</summary>
    public Vector3 BoundsMin, BoundsMax;

    public Mesh() { }

    /// <summary>A mesh over the given arrays, all of them in use.</summary>
    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uv = null)
    {
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? [];
        Colors = colors ?? [];
        UV = uv ?? [];
        VertexCount = vertices.Length;
        IndexCount = triangles.Length;
        RecalculateBounds();
        MarkChanged(MeshChannels.All);
    }

    /// <summary>Has a triangle, and arrays as long as the counts claim (a half-written mesh is skipped, not drawn).</summary>
    public bool IsDrawable => VertexCount > 0 && IndexCount >= 3 && Vertices.Length >= VertexCount && Triangles.Length >= IndexCount;

    public bool HasNormals => Normals.Length >= VertexCount && VertexCount > 0;
    public bool HasColors => Colors.Length >= VertexCount && VertexCount > 0;
    public bool HasUV => UV.Length >= VertexCount && VertexCount > 0;

    /// <summary>Marks everything changed; topologyChanged also rebuilds the triangle list.</summary>
    public void MarkChanged(bool topologyChanged = false) =>
        MarkChanged(topologyChanged ? MeshChannels.All : MeshChannels.All & ~MeshChannels.Topology);

    public void MarkChanged(MeshChannels channels)
    {
        Version++;
        for (int i = 0; i < _channelVersions.Length; i++)
            if (((int)channels & (1 << i)) != 0) _channelVersions[i] = Version;
    }

    /// <summary>The version at which a single channel last changed.</summary>
    public uint ChannelVersion(MeshChannels channel) => channel switch
    {
        MeshChannels.Positions => _channelVersions[0],
        MeshChannels.Normals => _channelVersions[1],
        MeshChannels.Colors => _channelVersions[2],
        MeshChannels.UV => _channelVersions[3],
        MeshChannels.Topology => _channelVersions[4],
        _ => throw new ArgumentException("pass a single channel", nameof(channel)),
    };

    /// <summary>Copies positions in and marks them changed; a new count is a topology change.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        bool resized = positions.Length != VertexCount;
        if (Vertices.Length < positions.Length) Vertices = new Vector3[positions.Length];
        positions.CopyTo(Vertices);
        VertexCount = positions.Length;
        RecalculateBounds();
        MarkChanged(resized ? MeshChannels.Positions | MeshChannels.Topology : MeshChannels.Positions);
    }

    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (Triangles.Length < indices.Length) Triangles = new int[indices.Length];
        indices.CopyTo(Triangles);
        IndexCount = indices.Length;
        MarkChanged(MeshChannels.Topology);
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (Colors.Length < colors.Length) Colors = new Color[colors.Length];
        colors.CopyTo(Colors);
        MarkChanged(MeshChannels.Colors);
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (Normals.Length < normals.Length) Normals = new Vector3[normals.Length];
        normals.CopyTo(Normals);
        MarkChanged(MeshChannels.Normals);
    }

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        if (UV.Length < uv.Length) UV = new Vector2[uv.Length];
        uv.CopyTo(UV);
        MarkChanged(MeshChannels.UV);
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted face normals summed per vertex; for meshes authored without normals.</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length < VertexCount) Normals = new Vector3[VertexCount];
        Array.Clear(Normals, 0, VertexCount);
        for (int t = 0; t + 2 < IndexCount; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < VertexCount; i++)
            Normals[i] = Normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
        MarkChanged(MeshChannels.Normals);
    }
}

namespace Hush.Engine;

/// <summary>What a backend does with GPU copies of meshes; the cache decides when.</summary>
public interface IMeshUploader<THandle>
{
    /// <summary>Makes GPU buffers for the mesh and fills every channel.</summary>
    THandle Create(Mesh mesh);
    /// <summary>Rewrites the named channels of buffers made for this mesh (same topology).</summary>
    void Update(THandle handle, Mesh mesh, MeshChannels channels);
    void Release(THandle handle);
}

/// <summary>
/// GPU copies of meshes keyed by mesh, uploaded only when the mesh's version moved and then only
/// the channels that changed; a topology change rebuilds the buffers. Copies not drawn for a while
/// are released (the meshes of destroyed objects).
/// </summary>
public sealed class MeshUploadCache<THandle>(IMeshUploader<THandle> uploader, int releaseAfterFrames = 120)
{
    sealed class Entry
    {
        public THandle Handle = default!;
        public uint Version, Positions, Normals, Colors, UV, Topology;
        public long LastUsed;
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _stale = new();

    public int Count => _entries.Count;

    /// <summary>The GPU copy of a mesh, brought up to date.</summary>
    public THandle Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Handle = uploader.Create(mesh) };
            Remember(e, mesh);
            _entries[mesh] = e;
        }
        else if (e.Version != mesh.Version)
        {
            if (mesh.TopologyVersion != e.Topology)
            {
                uploader.Release(e.Handle);
                e.Handle = uploader.Create(mesh);
            }
            else
            {
                var changed = MeshChannels.None;
                if (mesh.ChannelVersion(MeshChannels.Positions) != e.Positions) changed |= MeshChannels.Positions;
                if (mesh.ChannelVersion(MeshChannels.Normals) != e.Normals) changed |= MeshChannels.Normals;
                if (mesh.ChannelVersion(MeshChannels.Colors) != e.Colors) changed |= MeshChannels.Colors;
                if (mesh.ChannelVersion(MeshChannels.UV) != e.UV) changed |= MeshChannels.UV;
                if (changed != MeshChannels.None) uploader.Update(e.Handle, mesh, changed);
            }
            Remember(e, mesh);
        }
        e.LastUsed = frame;
        return e.Handle;
    }

    static void Remember(Entry e, Mesh mesh)
    {
        e.Version = mesh.Version;
        e.Positions = mesh.ChannelVersion(MeshChannels.Positions);
        e.Normals = mesh.ChannelVersion(MeshChannels.Normals);
        e.Colors = mesh.ChannelVersion(MeshChannels.Colors);
        e.UV = mesh.ChannelVersion(MeshChannels.UV);
        e.Topology = mesh.TopologyVersion;
    }

    /// <summary>Releases copies unused since releaseAfterFrames frames before this one.</summary>
    public void Sweep(long frame)
    {
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsed > releaseAfterFrames) _stale.Add(mesh);
        for (int i = 0; i < _stale.Count; i++)
        {
            uploader.Release(_entries[_stale[i]].Handle);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) uploader.Release(e.Handle);
        _entries.Clear();
    }
}

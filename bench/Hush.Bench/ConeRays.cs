using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tidewright.Saves;

namespace Hush.Bench;

/// <summary>
/// One real enemy's vision cone on a shipped level, and the bare Jitter2 ray casts its rebuild
/// needs: one cast per fan ray when the obstacle layers are all sight layers (the two rays then
/// meet the same collider), else two. The bare casts share the cone's origin, directions, range
/// and layer rules (a collider holding the origin is passed through), so the difference between
/// the two is what the cone adds: its wrapper, the mesh and its colours.
/// </summary>
sealed class ConeRays : IDisposable
{
    readonly HeadlessHost _host;
    readonly Jitter2.World _jitter;
    readonly DynamicTree.RayCastFilterPre _pre;
    readonly DynamicTree.RayCastFilterPost _post = static r => r.Lambda > 0f;
    readonly JVector[] _directions;
    readonly Vector3[] _origins = new Vector3[2];
    readonly Quaternion _rotation;
    int _pose;
    readonly uint _sightMask, _obstacleMask;
    readonly bool _obstaclesInSight;
    uint _filterMask;

    public VisionCone Cone { get; }
    /// <summary>Fan rays that met something at the start (the others keep their vertex at full length).</summary>
    public int RaysCut { get; private init; }
    public float Range { get; }

    /// <summary>The first cone of a level, or null when the level has none.</summary>
    public static ConeRays? TryCreate(int level, LayerMask? obstacleMask = null)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        World.Current = host.World;
        Saves.Reload();
        Saves.Location = Saves.Level = level;
        host.LoadScene();
        host.Step(120);  // past the first frames: meshes built, patrols walking
        // The cone whose fan is cut shortest by what it meets, so its rebuilds have vertices to move.
        VisionCone? cone = null;
        int mostCut = -1;
        foreach (var c in host.World.Scene.FindAll<VisionCone>())
        {
            if (c.mesh == null) continue;
            int cut = 0;
            for (int i = 1; i < c.mesh.VertexCount; i++) if (c.mesh.Vertices[i].Length() < c.vision_range - 1e-3f) cut++;
            if (cut > mostCut) (cone, mostCut) = (c, cut);
        }
        if (cone != null) return new ConeRays(host, cone, obstacleMask) { RaysCut = mostCut };
        host.Dispose();
        return null;
    }

    ConeRays(HeadlessHost host, VisionCone cone, LayerMask? obstacleMask)
    {
        _host = host;
        Cone = cone;
        if (obstacleMask is LayerMask mask) Cone.obstacle_mask = mask;
        Range = Cone.vision_range;

        var settings = PhysicsSystem.Of(_host.World).Settings;
        _sightMask = unchecked((uint)settings.DefaultRaycastMask) & ~settings.HiddenMask;
        _obstacleMask = unchecked((uint)Cone.obstacle_mask.Value) & ~settings.HiddenMask;
        _obstaclesInSight = (Cone.obstacle_mask.Value & ~settings.DefaultRaycastMask) == 0;
        var local = ConeFan.Directions(Cone.vision_angle, Cone.precision);
        _directions = new JVector[local.Length];
        for (int i = 0; i < local.Length; i++) _directions[i] = Vector3.Transform(local[i], Cone.Transform.Rotation);
        // Two poses 4 cm apart along the cone's axis, taken in turn: as on an enemy that walks,
        // rays that meet something move their vertex at every rebuild.
        _rotation = Cone.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        _origins[0] = Cone.Transform.Position;
        _origins[1] = _origins[0] + 0.04f * forward;
        _jitter = PhysicsSystem.Of(_host.World).JitterWorld;
        _pre = proxy => proxy is IColliderShape s && (_filterMask & (1u << s.Info.Layer)) != 0;
    }

    /// <summary>The cone's own rebuild at the next pose: sight and obstacle rays, vertices, bounds and colours.</summary>
    public void Rebuild()
    {
        _pose ^= 1;
        Cone.Transform.SetPositionAndRotation(_origins[_pose], _rotation);
        Cone.RebuildMain(Range);
    }

    /// <summary>
    /// The casts alone: a sight cast per fan ray, and an obstacle cast only where the sight cast
    /// cannot answer for it (an obstacle layer outside the sight layers, or a sight hit on a
    /// collider that is no obstacle). Returns the number of casts made.
    /// </summary>
    public int BareCasts()
    {
        var tree = _jitter.DynamicTree;
        _pose ^= 1;
        Cone.Transform.SetPositionAndRotation(_origins[_pose], _rotation);
        JVector origin = _origins[_pose];
        int casts = 0;
        for (int i = 0; i < _directions.Length; i++)
        {
            _filterMask = _sightMask;
            bool hit = tree.RayCast(origin, _directions[i], Range, _pre, _post, out var proxy, out _, out _);
            casts++;
            if (_obstaclesInSight && (!hit || (_obstacleMask & (1u << ((IColliderShape)proxy!).Info.Layer)) != 0)) continue;
            _filterMask = _obstacleMask;
            tree.RayCast(origin, _directions[i], Range, _pre, _post, out _, out _, out _);
            casts++;
        }
        return casts;
    }

    /// <summary>
    /// Quick figures for the profiler: the rebuild's time over the bare casts' (best of a few
    /// rounds, alternating), and the bytes one rebuild allocates after warming.
    /// </summary>
    public (double ratio, double rebuildUs, double bareUs, double bytesPerRebuild) Measure(int rounds = 15, int perRound = 400)
    {
        World.Current = _host.World;
        for (int i = 0; i < perRound; i++) { Rebuild(); BareCasts(); }
        double bestRebuild = double.MaxValue, bestBare = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) Rebuild();
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) BareCasts();
            long t2 = Stopwatch.GetTimestamp();
            bestRebuild = Math.Min(bestRebuild, Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / perRound);
            bestBare = Math.Min(bestBare, Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds / perRound);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < perRound; i++) Rebuild();
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / perRound;
        return (bestRebuild / bestBare, bestRebuild, bestBare, bytes);
    }

    public void Dispose() => _host.Dispose();
}

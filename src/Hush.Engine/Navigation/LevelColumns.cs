using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine;

/// <summary>
/// The solid level geometry of one bake, filed by square buckets of the ground plane, so that each
/// vertical ray of the bake tests only the few shapes over its own bucket instead of walking the
/// whole dynamic tree (which also holds every character, body and trigger). A cast gives what
/// PhysicsQueries.RayCastLevel gives for the same vertical ray: the nearest hit closer than the
/// distance, a shape holding the origin skipped unless reportInside counts it at distance 0.
/// </summary>
internal sealed class LevelColumns
{
    const float BucketSize = 1f;

    readonly List<RigidBodyShape> _shapes = new(64);
    int[] _first = [], _items = [];
    float _x0, _z0;
    int _w, _d;

    /// <summary>Files every solid level shape that meets the box (a bake's area, its full height).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs once per bake: see NavGridBaker.Bake
    public void Build(PhysicsQueries queries, Vector3 min, Vector3 max)
    {
        queries.QueryLevel(min, max, _shapes);
        _x0 = min.X;
        _z0 = min.Z;
        _w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / BucketSize));
        _d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / BucketSize));
        if (_first.Length < _w * _d + 1) _first = new int[_w * _d + 1];
        Array.Clear(_first, 0, _w * _d + 1);
        // Two passes: count per bucket, then place (compressed rows, no list per bucket).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int s = 0; s < _shapes.Count; s++)
            {
                var box = _shapes[s].WorldBoundingBox;
                int bx0 = Bucket(box.Min.X, _x0, _w), bx1 = Bucket(box.Max.X, _x0, _w);
                int bz0 = Bucket(box.Min.Z, _z0, _d), bz1 = Bucket(box.Max.Z, _z0, _d);
                for (int bz = bz0; bz <= bz1; bz++)
                for (int bx = bx0; bx <= bx1; bx++)
                {
                    int b = bz * _w + bx;
                    if (pass == 0) _first[b + 1]++;
                    else _items[_first[b] + _fill[b]++] = s;
                }
            }
            if (pass == 0)
            {
                for (int b = 0; b < _w * _d; b++) _first[b + 1] += _first[b];
                if (_items.Length < _first[_w * _d]) _items = new int[_first[_w * _d]];
                if (_fill.Length < _w * _d) _fill = new int[_w * _d];
                Array.Clear(_fill, 0, _w * _d);
            }
        }
    }

    int[] _fill = [];

    static int Bucket(float v, float origin, int count) => Math.Clamp((int)MathF.Floor((v - origin) / BucketSize), 0, count - 1);

    /// <summary>A vertical ray (up or down) from origin, hitting only level geometry filed by Build.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Cast(Vector3 origin, bool up, float maxDistance, bool reportInside, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        int b = Bucket(origin.Z, _z0, _d) * _w + Bucket(origin.X, _x0, _w);
        JVector o = origin, dir = up ? JVector.UnitY : -JVector.UnitY;
        float best = maxDistance;
        bool found = false;
        for (int k = _first[b]; k < _first[b + 1]; k++)
        {
            var shape = _shapes[_items[k]];
            var box = shape.WorldBoundingBox;
            if (origin.X < box.Min.X || origin.X > box.Max.X || origin.Z < box.Min.Z || origin.Z > box.Max.Z) continue;
            if (!shape.RayCast(o, dir, out var n, out float lambda) || !(lambda < best)) continue;
            if (!reportInside && lambda <= 0f) continue;
            best = lambda;
            normal = n;
            found = true;
        }
        if (found) distance = best;
        return found;
    }

    public void Clear() => _shapes.Clear();
}

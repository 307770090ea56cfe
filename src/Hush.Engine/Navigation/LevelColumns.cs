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
    // A level stretched far along one axis gets wider buckets rather than a huge index.
    const int MaxBuckets = 1 << 16;
    float _bucket = BucketSize;

    readonly List<LevelShape> _shapes = new(64);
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
        double sizeX = (double)max.X - min.X, sizeZ = (double)max.Z - min.Z;
        double bucket = Math.Max(BucketSize, Math.Sqrt(sizeX * sizeZ / MaxBuckets));
        bucket = Math.Max(bucket, Math.Max(sizeX, sizeZ) / MaxBuckets);
        _bucket = double.IsFinite(bucket) ? (float)Math.Min(bucket, float.MaxValue) : float.MaxValue;
        _w = (int)Math.Clamp(Math.Ceiling(sizeX / _bucket), 1, MaxBuckets);
        _d = (int)Math.Clamp(Math.Ceiling(sizeZ / _bucket), 1, MaxBuckets);
        if (_first.Length < _w * _d + 1) _first = new int[_w * _d + 1];
        Array.Clear(_first, 0, _w * _d + 1);
        // Two passes: count per bucket, then place (compressed rows, no list per bucket).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int s = 0; s < _shapes.Count; s++)
            {
                Vector3 lo = _shapes[s].Min, hi = _shapes[s].Max;
                int bx0 = Bucket(lo.X, _x0, _w, _bucket), bx1 = Bucket(hi.X, _x0, _w, _bucket);
                int bz0 = Bucket(lo.Z, _z0, _d, _bucket), bz1 = Bucket(hi.Z, _z0, _d, _bucket);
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

    static int Bucket(float v, float origin, int count, float size)
    {
        double b = Math.Floor(((double)v - origin) / size);
        return double.IsNaN(b) ? 0 : (int)Math.Clamp(b, 0, count - 1);
    }

    /// <summary>A vertical ray (up or down) from origin, hitting only level geometry filed by Build.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Cast(Vector3 origin, bool up, float maxDistance, bool reportInside, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        int b = Bucket(origin.Z, _z0, _d, _bucket) * _w + Bucket(origin.X, _x0, _w, _bucket);
        var dir = up ? Vector3.UnitY : -Vector3.UnitY;
        float best = maxDistance;
        bool found = false;
        for (int k = _first[b]; k < _first[b + 1]; k++)
        {
            var shape = _shapes[_items[k]];
            Vector3 min = shape.Min, max = shape.Max;
            if (origin.X < min.X || origin.X > max.X || origin.Z < min.Z || origin.Z > max.Z) continue;
            if (!shape.RayCast(origin, dir, out var n, out float lambda) || !(lambda < best)) continue;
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

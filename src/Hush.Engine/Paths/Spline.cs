namespace Hush.Engine;

/// <summary>
/// A smooth curve through nodes authored in the entity's local space (a barrel's wick).
/// Sample(t) runs from node 0 at t = 0 to node n - 1 at t = n - 1, each whole unit one segment
/// between neighbouring nodes. The curve is a centripetal Catmull-Rom spline: it passes through
/// every node with a continuous direction and, unlike the uniform kind, never loops or overshoots
/// where nodes are unevenly spaced. The ends continue the first and last segments straight.
/// </summary>
public sealed class Spline : Component
{
    public Vector3[] Nodes = [];

    public int NodeCount => Nodes?.Length ?? 0;

    /// <summary>The point at parameter t (clamped to 0..n-1) in local space; the origin with no nodes.</summary>
    public Vector3 Sample(float t)
    {
        int n = NodeCount;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || !(t > 0f)) return Nodes[0];
        if (t >= n - 1) return Nodes[n - 1];
        int i = (int)MathF.Floor(t);
        float u = t - i;
        var p1 = Nodes[i];
        var p2 = Nodes[i + 1];
        var p0 = i > 0 ? Nodes[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < n ? Nodes[i + 2] : 2f * p2 - p1;
        return CentripetalCatmullRom(p0, p1, p2, p3, u);
    }

    /// <summary>Barry and Goldman's pyramid with knots spaced by the square root of the chord lengths.</summary>
    internal static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        const float eps = 1e-4f;
        float t0 = 0f;
        float t1 = t0 + MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), eps);
        float t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), eps);
        float t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), eps);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}

namespace Hush.Engine;

/// <summary>
/// Keyed local rotations and positions of bones over time. A clip is shared, read-only data:
/// every animator samples it without copying. Keys are joined by cubic Hermite curves with
/// Catmull-Rom tangents, so motion flows through a key instead of stopping at it; the ends of a
/// clip that does not loop ease in and out.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, BoneCurve[] curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    /// <summary>The asset path the clip was loaded from.</summary>
    public string Name { get; }
    /// <summary>Seconds of one play.</summary>
    public float Length { get; }
    public bool Loop { get; }
    internal BoneCurve[] Curves { get; }
    public int CurveCount => Curves.Length;

    /// <summary>Seconds into the clip for a normalised time: wrapped when looping, held at the end when not.</summary>
    internal float TimeAt(double normalizedTime, bool loop)
    {
        double phase = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        return (float)(phase * Length);
    }

    /// <summary>Writes the keyed bones of this clip at a time into a pose; targets map curves to pose slots, mask limits them.</summary>
    internal void Sample(float time, int[] targets, bool[]? mask, Quaternion[] rotations, Vector3[] positions)
    {
        var curves = Curves;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = targets[i];
            if (slot < 0 || (mask != null && !mask[slot])) continue;
            var c = curves[i];
            if (c.Rotations != null) rotations[slot] = c.Rotations.Evaluate(time);
            if (c.Positions != null) positions[slot] = c.Positions.Evaluate(time);
        }
    }
}

/// <summary>Which transform a curve drives: a humanoid role or a path below the animator.</summary>
public readonly record struct CurveTarget(HumanBone? Bone, string? Path)
{
    public override string ToString() => Bone is { } b ? "bone " + b : "path \"" + Path + "\"";
}

internal sealed class BoneCurve(CurveTarget target, RotationKeys? rotations, PositionKeys? positions)
{
    public readonly CurveTarget Target = target;
    public readonly RotationKeys? Rotations = rotations;
    public readonly PositionKeys? Positions = positions;
}

/// <summary>Key times and the index of the segment a time falls in.</summary>
internal abstract class KeyTimes
{
    protected readonly float[] Times;

    protected KeyTimes(float[] times) => Times = times;

    /// <summary>The segment [i, i+1] holding t and the position s in it; -1 before the first key, Count-1 after the last.</summary>
    protected int Locate(float t, out float s, out float h)
    {
        var times = Times;
        s = 0; h = 0;
        if (times.Length == 1 || t <= times[0]) return -1;
        int last = times.Length - 1;
        if (t >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        h = times[lo + 1] - times[lo];
        s = h > 0 ? (t - times[lo]) / h : 0;
        return lo;
    }

    /// <summary>
    /// Catmull-Rom tangents per second. Open ends are flat (the pose eases in and out); a looping
    /// clip's last key repeats its first, and both take the tangent across the seam, where
    /// flip (+1 or -1) carries a neighbour over to the other end's sign.
    /// </summary>
    protected static T[] Tangents<T>(float[] times, T[] values, bool loop, float length, Func<T, T, float, T> slope,
        Func<T, float, T> scale, float flip, T zero)
    {
        int n = values.Length;
        var m = new T[n];
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && i < n - 1) { m[i] = slope(values[i - 1], values[i + 1], times[i + 1] - times[i - 1]); continue; }
            if (!loop || n < 3) { m[i] = zero; continue; }
            float span = times[1] + (length - times[n - 2]);
            if (span <= 0) { m[i] = zero; continue; }
            m[i] = i == 0
                ? slope(scale(values[n - 2], flip), values[1], span)
                : slope(values[n - 2], scale(values[1], flip), span);
        }
        return m;
    }

    internal static float H00(float s) => (2 * s - 3) * s * s + 1;
    internal static float H10(float s) => ((s - 2) * s + 1) * s;
    internal static float H01(float s) => (3 - 2 * s) * s * s;
    internal static float H11(float s) => (s - 1) * s * s;
}

internal sealed class RotationKeys : KeyTimes
{
    readonly Vector4[] _values, _tangents;

    /// <summary>Keys must be time-sorted; neighbours are put in the same hemisphere so the curve takes the short way.</summary>
    public RotationKeys(float[] times, Quaternion[] keys, bool loop, float length) : base(times)
    {
        _values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var v = ToVector(Quaternion.Normalize(keys[i]));
            if (i > 0 && Vector4.Dot(v, _values[i - 1]) < 0) v = -v;
            _values[i] = v;
        }
        float flip = _values.Length > 1 && Vector4.Dot(_values[^1], _values[0]) < 0 ? -1f : 1f;
        _tangents = Tangents(times, _values, loop, length, (a, b, dt) => (b - a) / dt, (v, k) => v * k, flip, Vector4.Zero);
    }

    static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public Quaternion Evaluate(float t)
    {
        int i = Locate(t, out float s, out float h);
        Vector4 v;
        if (i < 0) v = _values[0];
        else if (i >= _values.Length - 1) v = _values[^1];
        else
            v = _values[i] * H00(s) + _tangents[i] * (H10(s) * h) + _values[i + 1] * H01(s) + _tangents[i + 1] * (H11(s) * h);
        v = Vector4.Normalize(v);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }
}

internal sealed class PositionKeys : KeyTimes
{
    readonly Vector3[] _values, _tangents;

    public PositionKeys(float[] times, Vector3[] keys, bool loop, float length) : base(times)
    {
        _values = keys;
        _tangents = Tangents(times, keys, loop, length, (a, b, dt) => (b - a) / dt, (v, k) => v * k, 1f, Vector3.Zero);
    }

    public Vector3 Evaluate(float t)
    {
        int i = Locate(t, out float s, out float h);
        if (i < 0) return _values[0];
        if (i >= _values.Length - 1) return _values[^1];
        return _values[i] * H00(s) + _tangents[i] * (H10(s) * h) + _values[i + 1] * H01(s) + _tangents[i + 1] * (H11(s) * h);
    }
}

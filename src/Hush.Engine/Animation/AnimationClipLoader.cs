/*
 * Turns the JSON text of one clip into an AnimationClip, throwing an error tied to the JSON node
 * at fault when a rule is broken. Load hands the source's text to Parse, which reads the length
 * and loop flag first because the key readers need both, then builds one BoneCurve per entry.
 * Euler rotations become quaternions here, once, so sampling does not convert them. ParseBone also
 * serves the masks of the controller loader.
 */
namespace Hush.Engine;

/// <summary>Reads Assets/Animations/*.clip.json (format in README.md beside this file).</summary>
public static class AnimationClipLoader
{
    public const string Extension = ".clip.json";

    public static AnimationClip Load(AssetSource source) => Parse(source.Path, source.RelativeFile, source.ReadText());

    public static AnimationClip Parse(string name, string file, string text)
    {
        var root = AssetJson.Parse(file, text).ExpectObject();
        root.AllowOnly("length", "loop", "curves");
        float length = root.Get("length").Float();
        if (length <= 0) throw root.Get("length").Fail("the length must be above 0 seconds");
        bool loop = root.BoolOr("loop", false);
        var curvesJson = root.Get("curves");
        if (curvesJson.Count == 0) throw curvesJson.Fail("a clip needs at least one curve");
        var curves = new BoneCurve[curvesJson.Count];
        var seen = new HashSet<CurveTarget>();
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curvesJson[i];
            c.AllowOnly("bone", "path", "rot", "pos");
            var target = ReadTarget(c);
            // Targets compare by value, so a second curve for the same role or the same path
            // string is refused.
            if (!seen.Add(target)) throw c.Fail($"{target} already has a curve in this clip");
            RotationKeys? rot = null;
            PositionKeys? pos = null;
            if (c.TryGet("rot", out var r))
            {
                var (times, values) = ReadKeys(r, length, loop);
                var quats = new Quaternion[values.Length];
                for (int k = 0; k < quats.Length; k++) quats[k] = MathX.FromEuler(values[k]);
                rot = new RotationKeys(times, quats, loop, length);
            }
            if (c.TryGet("pos", out var p))
            {
                var (times, values) = ReadKeys(p, length, loop);
                pos = new PositionKeys(times, values, loop, length);
            }
            if (rot == null && pos == null) throw c.Fail("a curve needs \"rot\" or \"pos\" keys");
            curves[i] = new BoneCurve(target, rot, pos);
        }
        return new AnimationClip(name, length, loop, curves);
    }

    internal static CurveTarget ReadTarget(AssetJson c)
    {
        bool hasBone = c.TryGet("bone", out var b), hasPath = c.TryGet("path", out var p);
        // The flags are equal when both names or neither were given, so one test rejects both
        // cases.
        if (hasBone == hasPath) throw c.Fail("a curve names exactly one of \"bone\" (a humanoid role) or \"path\" (a child path)");
        if (hasPath) return new CurveTarget(null, p.RelativePath());
        return new CurveTarget(ParseBone(b), null);
    }

    internal static HumanBone ParseBone(AssetJson b)
    {
        string name = b.NonEmptyString();
        // GetNames and GetValues list an enum in the same order, so the name's index also finds
        // its value. The match is case-sensitive.
        int index = Array.IndexOf(Enum.GetNames<HumanBone>(), name);
        if (index < 0) throw b.Fail($"'{name}' is not a humanoid bone ({string.Join(", ", Enum.GetNames<HumanBone>())})");
        return (HumanBone)Enum.GetValues<HumanBone>().GetValue(index)!;
    }

    /// <summary>Keys are [time, x, y, z] in rising time within the clip; a loop gets its first key repeated at the end.</summary>
    static (float[] times, Vector3[] values) ReadKeys(AssetJson keys, float length, bool loop)
    {
        int n = keys.Count;
        if (n == 0) throw keys.Fail("needs at least one key");
        var times = new List<float>(n + 1);
        var values = new List<Vector3>(n + 1);
        for (int i = 0; i < n; i++)
        {
            var k = keys[i];
            var f = k.Numbers(4);
            // Times up to 0.0001 s past the end pass and are pulled back to the length below: in a
            // 1 s clip, 1.00005 is stored as 1 while 1.001 fails.
            if (f[0] < 0 || f[0] > length + 1e-4f) throw k.Fail($"key time {AssetJson.Format(f[0])} lies outside the clip (0 to {AssetJson.Format(length)} s)");
            if (i > 0 && f[0] <= times[^1]) throw k.Fail($"key time {AssetJson.Format(f[0])} does not come after {AssetJson.Format(times[^1])}");
            times.Add(MathF.Min(f[0], length));
            values.Add(new Vector3(f[1], f[2], f[3]));
        }
        // Keys at 0 and 0.5 in a 1 s loop gain a third at 1 with the first key's value, which the
        // seam tangents rely on. A last key within 0.0001 s of the end counts as the closing key
        // and keeps its own value.
        if (loop && times[^1] < length - 1e-4f)
        {
            times.Add(length);
            values.Add(values[0]);
        }
        return (times.ToArray(), values.ToArray());
    }
}

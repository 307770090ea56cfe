namespace Hush.Engine;

/// <summary>
/// Colour keys and alpha keys over [0, 1], blended linearly; authored as
/// { "colors": [[t, "#hex"], ...], "alphas": [[t, a], ...] }.
/// </summary>
public sealed class Gradient
{
    public (float Time, Color Color)[] ColorKeys { get; }
    public (float Time, float Alpha)[] AlphaKeys { get; }

    public Gradient((float, Color)[] colorKeys, (float, float)[]? alphaKeys = null)
    {
        if (colorKeys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key", nameof(colorKeys));
        ColorKeys = colorKeys.OrderBy(k => k.Item1).ToArray();
        AlphaKeys = (alphaKeys is { Length: > 0 } ? alphaKeys : [(0f, 1f)]).OrderBy(k => k.Item1).ToArray();
    }

    public static Gradient Solid(Color c) => new([(0f, c.WithAlpha(1f))], [(0f, c.A)]);

    public Color Evaluate(float t)
    {
        var c = Sample(ColorKeys, t, static (a, b, f) => Color.Lerp(a, b, f));
        float alpha = Sample(AlphaKeys, t, static (a, b, f) => a + (b - a) * f);
        return c with { A = alpha };
    }

    static T Sample<T>((float Time, T Value)[] keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return lerp(v0, v1, t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }
}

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

    // Evaluated for every moved vertex of every cone each frame, so written out for each key kind
    // rather than through a generic sampler with a blending delegate.
    public Color Evaluate(float t)
    {
        var keys = ColorKeys;
        var c = keys[^1].Color;
        if (t <= keys[0].Time) c = keys[0].Color;
        else
            for (int i = 1; i < keys.Length; i++)
            {
                if (t > keys[i].Time) continue;
                c = Color.Lerp(keys[i - 1].Color, keys[i].Color, Fraction(keys[i - 1].Time, keys[i].Time, t));
                break;
            }
        return c with { A = Alpha(t) };
    }

    float Alpha(float t)
    {
        var keys = AlphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float a = keys[i - 1].Alpha, b = keys[i].Alpha;
            return a + (b - a) * Fraction(keys[i - 1].Time, keys[i].Time, t);
        }
        return keys[^1].Alpha;
    }

    static float Fraction(float t0, float t1, float t) => t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0);
}

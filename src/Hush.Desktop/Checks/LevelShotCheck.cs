namespace Hush.Desktop;

/// <summary>
/// Tells whether a picture shows a group of models (the player, the enemies) in their own colours,
/// without knowing where they stand: the same frame is drawn once more with the group hidden, and
/// the pixels that change are the group's. Each of those counts when its colour is one the
/// renderer can make of one of the group's authored colours: lit by the ambient and some share of
/// the sun, darkened by a blob shadow, mixed with the fog the picture's distances give (unlit
/// colours only shadowed and fogged, or drawn as they are: outlines take no fog).
/// </summary>
internal static class LevelShotCheck
{
    /// <summary>One authored colour of a group's models, drawn lit or not.</summary>
    public readonly record struct Swatch(Color Colour, bool Lit);

    /// <summary>
    /// The light a colour is shaded with, as the renderer's lit shader and blob shadows do it, and
    /// the share of fog colour the picture's distances give (FogMin for the nearest point of the
    /// level, FogMax for the furthest).
    /// </summary>
    public readonly record struct Light(Color Ambient, Color Sun, Color Fog, float ShadowStrength, float FogMin, float FogMax)
    {
        /// <summary>The renderer's fog share at a distance: 1 - exp(-(density × distance)²).</summary>
        public static float FogAt(float density, float distance) => 1f - MathF.Exp(-(density * distance) * (density * distance));
    }

    /// <summary>Furthest (in 0-255 steps, RGB distance) a pixel may lie from a shade of its colour.</summary>
    public const float Tolerance = 10f;

    /// <summary>
    /// Pixels (packed RGBA, as raylib reads the screen) that differ between the picture and the
    /// same frame without the group, and have a shade of one of the group's colours.
    /// </summary>
    public static int GroupPixels(ReadOnlySpan<uint> shown, ReadOnlySpan<uint> hidden, IReadOnlyList<Swatch> swatches, Light light) =>
        GroupPixels(shown, hidden, swatches, light, out _);

    /// <summary>As above; changed is the number of pixels the group's hiding changed, in any colour.</summary>
    public static int GroupPixels(ReadOnlySpan<uint> shown, ReadOnlySpan<uint> hidden, IReadOnlyList<Swatch> swatches, Light light, out int changed)
    {
        if (shown.Length != hidden.Length) throw new ArgumentException("the two pictures differ in size");
        var shades = new List<Vector3>();
        foreach (var s in swatches) shades.AddRange(Shades(s, light));
        var verdict = new Dictionary<uint, bool>();
        int count = 0;
        changed = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            uint rgb = shown[i] & 0xffffff;
            if (rgb == (hidden[i] & 0xffffff)) continue;
            changed++;
            if (!verdict.TryGetValue(rgb, out bool matches))
                verdict[rgb] = matches = Near(shades, new Vector3(rgb & 0xff, (rgb >> 8) & 0xff, (rgb >> 16) & 0xff));
            if (matches) count++;
        }
        return count;
    }

    static bool Near(List<Vector3> shades, Vector3 rgb)
    {
        foreach (var s in shades)
            if (Vector3.DistanceSquared(s, rgb) <= Tolerance * Tolerance) return true;
        return false;
    }

    /// <summary>The colours (0-255) the renderer can make of a swatch.</summary>
    static IEnumerable<Vector3> Shades(Swatch s, Light light)
    {
        var albedo = new Vector3(s.Colour.R, s.Colour.G, s.Colour.B);
        var ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        var sun = new Vector3(light.Sun.R, light.Sun.G, light.Sun.B);
        var fog = new Vector3(light.Fog.R, light.Fog.G, light.Fog.B);
        int sunSteps = s.Lit ? 10 : 0;
        for (int i = 0; i <= sunSteps; i++)
        {
            var lit = s.Lit ? Vector3.Min(albedo * (ambient + sun * (i / 10f)), Vector3.One) : albedo;
            for (int shadow = 0; shadow <= 2; shadow++)
            {
                var shaded = lit * (1f - light.ShadowStrength * shadow / 2f);
                for (int f = 0; f <= 2; f++)
                    yield return Vector3.Lerp(shaded, fog, light.FogMin + (light.FogMax - light.FogMin) * f / 2f) * 255f;
                if (!s.Lit) yield return shaded * 255f;
            }
        }
    }
}

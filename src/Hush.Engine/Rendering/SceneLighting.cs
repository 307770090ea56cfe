namespace Hush.Engine;

/// <summary>
/// The scene's light: one directional sun, ambient light, distance fog and the strength of the
/// blob shadows. The first enabled one in the scene is used; without one the defaults apply.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>The direction the sunlight travels (pointing down).</summary>
    public Vector3 SunDirection = Values.Default.SunDirection;
    public Color SunColor = Values.Default.SunColor;
    public Color Ambient = Values.Default.Ambient;
    public Color FogColor = Values.Default.FogColor;
    /// <summary>Exponential-squared fog density per unit; 0 turns fog off.</summary>
    public float FogDensity = Values.Default.FogDensity;
    /// <summary>Opacity of a blob shadow right under its caster.</summary>
    public float ShadowStrength = Values.Default.ShadowStrength;
    /// <summary>Height of the ground that blob shadows are laid on.</summary>
    public float GroundHeight;

    public readonly record struct Values(Vector3 SunDirection, Color SunColor, Color Ambient, Color FogColor,
        float FogDensity, float ShadowStrength, float GroundHeight)
    {
        public static readonly Values Default = new(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new Color(0.85f, 0.82f, 0.75f),
            new Color(0.38f, 0.40f, 0.47f), new Color(0.53f, 0.7f, 0.85f), 0.012f, 0.55f, 0f);
    }

    public Values Current
    {
        get
        {
            var dir = SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(SunDirection) : Values.Default.SunDirection;
            return new Values(dir, SunColor, Ambient, FogColor, MathF.Max(FogDensity, 0f), MathX.Clamp01(ShadowStrength), GroundHeight);
        }
    }

    public override void OnEnable() => World.GetSystem<RenderingSystem>().Lighting.Add(this);
    public override void OnDisable() => World.GetSystem<RenderingSystem>().Lighting.Remove(this);
}

/// <summary>
/// One named look: what the sky and the light are, and the colours level designers paint the
/// ground, walls, floor detail and props with (they copy the hex values into level templates).
/// </summary>
public sealed class ThemePalette
{
    public string Name = "";

    /// <summary>The background the camera clears to; fog fades towards FogColor.</summary>
    public Color Sky = new(0.53f, 0.7f, 0.85f);
    public Color SunColor = SceneLighting.Values.Default.SunColor;
    public Color Ambient = SceneLighting.Values.Default.Ambient;
    public Color FogColor = SceneLighting.Values.Default.FogColor;
    public float FogDensity = 0.01f;
    public float ShadowStrength = SceneLighting.Values.Default.ShadowStrength;

    public Color Ground = Color.White;
    /// <summary>The ground beyond the level's walls, a shade off the level's own ground so its edge reads.</summary>
    public Color Outside = new(0.3f, 0.32f, 0.3f);
    public Color GroundAlt = Color.White;
    public Color Wall = Color.White;
    public Color WallTrim = Color.White;
    public Color FloorDetail = Color.White;
    public Color FloorStripe = Color.White;
    public Color PropWood = Color.White;
    public Color PropMetal = Color.White;
    public Color PropAccent = Color.White;
    public Color Foliage = Color.White;
}

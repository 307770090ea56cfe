/// <summary>
/// Names the look of a level ("Yard", "Warehouse", "NightBase", as listed in Themes.json). Sits on
/// the level's root; the map applies it to the scene's camera and light each time a level loads,
/// and a level without one gets the default look, so no level keeps the previous level's sky.
/// </summary>
public sealed class LevelTheme : Behaviour
{
    public string Theme = "";

    /// <summary>Gives the scene the look of the level below this root: its theme, else the default.</summary>
    public static void Apply(Entity? levelRoot)
    {
        var book = LoadBook();
        var named = levelRoot?.GetComponent<LevelTheme>();
        ThemePalette? palette = null;
        if (named != null && book != null)
        {
            palette = book.Find(named.Theme);
            if (palette == null)
                Log.Write($"{levelRoot!.Name}: unknown theme \"{named.Theme}\"; showing the default look");
        }
        palette ??= book?.DefaultPalette;
        if (palette != null) Show(palette);
    }

    // A broken palette file is reported and the scene keeps the look it has: a level still loads.
    static ThemeBook? LoadBook()
    {
        try
        {
            return Resources.Load<ThemeBook>(ThemeBook.AssetPath);
        }
        catch (AssetException e)
        {
            Log.Write(e.Message);
            return null;
        }
    }

    static void Show(ThemePalette palette)
    {
        var scene = World.Current.Scene;
        var camera = scene.FindFirst<Camera>();
        if (camera != null) camera.Background = palette.Sky with { A = 1f };
        scene.FindFirst<OutsideGround>()?.Paint(palette.Outside with { A = 1f });
        var lighting = scene.FindFirst<SceneLighting>();
        if (lighting == null) return;
        lighting.SunColor = palette.SunColor;
        lighting.Ambient = palette.Ambient;
        lighting.FogColor = palette.FogColor;
        lighting.FogDensity = palette.FogDensity;
        lighting.ShadowStrength = palette.ShadowStrength;
    }
}

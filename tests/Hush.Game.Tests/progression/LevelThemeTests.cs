/*
 * Checks that loading a level applies its theme's colours and light to the scene, and that the
 * shipped themes differ from one another. Sky and Outside read the live camera and outside ground,
 * Load switches levels within one run, and the expected values come from the ThemeBook asset. The
 * order of loads matters, because each level must replace the look of the one before.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class LevelThemeTests
{
    /// <summary>
    /// The theme text is inserted directly after the Level component, so it must be empty or begin
    /// with a comma. With the $$ prefix only doubled braces insert a value; single braces remain
    /// JSON.
    /// </summary>
    static string LevelWith(string name, string theme) => $$"""
      { "name": "{{name}}", "components": [ { "type": "Level" } {{theme}} ],
        "children": [ { "name": "Ground", "static": true, "scale": [10, 0.2, 10], "components": [ { "type": "BoxCollider" } ] } ] }
    """;

    static Color Sky() => World.Current.Scene.FindFirst<Camera>()!.Background;

    static Color Outside() => World.Current.Scene.FindFirst<OutsideGround>()!.Entity.GetComponent<MeshRenderer>()!.Color;

    /// <summary>
    /// No step follows the load, so the tests expect the new look as soon as LoadLevel returns.
    /// </summary>
    static void Load(int location)
    {
        Saves.Location = location;
        Map.Instance!.LoadLevel();
    }

    [Fact]
    public void Each_load_shows_its_levels_theme_and_an_unknown_or_missing_one_falls_back_to_the_default()
    {
        // Level 3 names a theme that the book lacks, level 4 has no LevelTheme at all, and level 5
        // names a known one.
        using var assets = new AssetCopy()
            .Write("Levels/Level_3.json", LevelWith("Level_3", """, { "type": "LevelTheme", "Theme": "Moonbase" }"""))
            .Write("Levels/Level_4.json", LevelWith("Level_4", ""))
            .Write("Levels/Level_5.json", LevelWith("Level_5", """, { "type": "LevelTheme", "Theme": "NightBase" }"""));
        using var run = GameRun.Start(() => Saves.Location = 2, assets.Root);
        var book = Resources.Load<ThemeBook>(ThemeBook.AssetPath)!;
        var light = World.Current.Scene.FindFirst<SceneLighting>()!;
        var warehouse = book.Find("Warehouse")!;
        Assert.Equal(warehouse.Sky, Sky());
        Assert.Equal(warehouse.Ambient, light.Ambient);
        Assert.Equal(warehouse.Outside, Outside());

        Load(5);
        var night = book.Find("NightBase")!;
        Assert.Equal(night.Sky, Sky());
        Assert.Equal(night.SunColor, light.SunColor);
        Assert.Equal(night.FogDensity, light.FogDensity);
        Assert.Equal(night.Outside, Outside());

        // a level with no theme does not keep the night of the one before
        Load(4);
        Assert.Equal(book.DefaultPalette!.Sky, Sky());
        Assert.Equal(book.DefaultPalette!.Outside, Outside());
        // This must come before level 3 is loaded, whose warning contains the word. A level
        // without a theme is normal and logs nothing.
        Assert.DoesNotContain(run.Host.LogLines, l => l.Contains("theme", StringComparison.Ordinal));

        Load(3);
        Assert.Equal(book.DefaultPalette!.Sky, Sky());
        // Exactly one log line may equal this text, so a repeated warning fails too.
        Assert.Single(run.Host.LogLines, "Level_3: unknown theme \"Moonbase\"; showing the default look");
    }

    [Fact]
    public void The_shipped_themes_are_complete_and_distinct()
    {
        using var host = new HeadlessHost();
        var book = Resources.Load<ThemeBook>(ThemeBook.AssetPath)!;
        Assert.NotNull(book.DefaultPalette);
        string[] names = ["Yard", "Warehouse", "NightBase"];
        foreach (var name in names)
        {
            var theme = book.Find(name);
            Assert.NotNull(theme);
            Assert.NotEqual(Color.White, theme.Ground);
            Assert.NotEqual(theme.Ground, theme.Wall);
            Assert.NotEqual(theme.Ground, theme.Outside);
        }
        // The skies of all themes in the book are counted, so a fourth theme with a sky of its own
        // fails here until its name joins the array.
        Assert.Equal(names.Length, book.Themes.Select(t => t.Sky).Distinct().Count());
    }
}

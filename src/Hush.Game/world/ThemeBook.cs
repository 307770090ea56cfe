/// <summary>
/// The level looks, authored as the data asset "Themes": every palette by name, and the one a
/// level without a theme (or with a name not listed here) is shown in.
/// </summary>
[DataAsset("Themes.json")]
public sealed class ThemeBook
{
    public const string AssetPath = "Themes";

    /// <summary>Name of the palette used when a level names none or an unknown one.</summary>
    public string Default = "";
    public List<ThemePalette> Themes = new();

    /// <summary>The palette with this exact name, or null.</summary>
    public ThemePalette? Find(string name)
    {
        foreach (var theme in Themes)
            if (string.Equals(theme.Name, name, StringComparison.Ordinal)) return theme;
        return null;
    }

    /// <summary>The default palette; null when the book lists no palette of that name.</summary>
    public ThemePalette? DefaultPalette => Find(Default);
}

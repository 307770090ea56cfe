/// <summary>
/// Which colours the vision cones and their indicators use: the authored standard set, or a set
/// that stays apart for red-green and blue-yellow colour blindness (blue, yellow, vermilion,
/// which also differ in lightness). The choice is one integer under its own store key, beside the
/// progress keys, written as soon as it changes; Configuration.VisionColors hands out the set in use.
/// </summary>
public static class VisionPalette
{
    public const string StoreKey = "Palette";

    public enum Kind { Standard = 0, ColorBlindSafe = 1 }

    /// <summary>The stored choice; any value other than 1 (also a missing key) is the standard set.</summary>
    public static Kind Current => World.Current.Store.GetInt(StoreKey, 0) == 1 ? Kind.ColorBlindSafe : Kind.Standard;

    /// <summary>Raised after the choice changed, so cones already showing a status can take the new colours.</summary>
    public static Action<Kind>? PaletteChanged;

    public static void Set(Kind kind)
    {
        bool changed = kind != Current;
        World.Current.Store.SetInt(StoreKey, kind == Kind.ColorBlindSafe ? 1 : 0);
        if (changed) PaletteChanged?.Invoke(kind);
    }

    public static void Switch() => Set(Current == Kind.Standard ? Kind.ColorBlindSafe : Kind.Standard);

    /// <summary>The name the settings show.</summary>
    public static string Label(Kind kind) => kind == Kind.ColorBlindSafe ? "COLOUR-BLIND SAFE" : "STANDARD";
}

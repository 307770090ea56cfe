/// <summary>
/// The three objectives of a level as bits: finished, finished unnoticed, and the level's own
/// third goal. A level's best is the union of every result it had, so each star once earned stays.
/// </summary>
public static class StarSet
{
    public const int Finished = 1, Unnoticed = 2, Third = 4, All = 7;

    public static int Count(int stars) => (stars & 1) + (stars >> 1 & 1) + (stars >> 2 & 1);

    public static bool Has(int stars, int objective) => (stars & objective) != 0;

    /// <summary>The objective bit of the star at index 0, 1 or 2.</summary>
    public static int OfIndex(int index) => 1 << index;
}

using System.Globalization;

namespace Tidewright.UI.Tools;

/// <summary>Shared helpers of the user interface: the pointer-over-UI test and short money texts.</summary>
public static class UITools
{
    // Reused, so the joystick's per-press test allocates nothing.
    [ThreadStatic] static List<UIGraphic>? _results;

    /// <summary>True when at least one UI raycast target lies under the current pointer position.</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var results = _results ??= new List<UIGraphic>();
            UIEvents.RaycastAll(Input.PointerPosition, results);
            return results.Count > 0;
        }
    }

    /// <summary>
    /// Any number as a short money text: rounded to a whole number (halves to the even one),
    /// held as a 64-bit integer, then abbreviated by ShrinkWorker. A value beyond the 64-bit
    /// range counts as the nearest end of it, and not-a-number as 0.
    /// </summary>
    public static string ToMoneyFormat<T>(T value) where T : INumberBase<T>
    {
        if (T.IsNaN(value)) return ShrinkWorker(0);
        if (T.IsInteger(value)) return ShrinkWorker(long.CreateSaturating(value));
        if (typeof(T) == typeof(decimal))
            return ShrinkWorker(long.CreateSaturating(Math.Round(decimal.CreateTruncating(value), MidpointRounding.ToEven)));
        double d = double.CreateSaturating(value);
        return ShrinkWorker(long.CreateSaturating(Math.Round(d, MidpointRounding.ToEven)));
    }

    /// <summary>The abbreviated text of a number: 999, 1K, 1.23K, 100K, 2.5M, 1.2B and so on; below 1000 with digit groups.</summary>
    public static string ShrinkWorker(long value)
    {
        var culture = CultureInfo.CurrentCulture;
        double d = value;
        if (d >= 1e18) return (d / 1e18).ToString("0.##Qi", culture);
        if (d >= 1e16) return (d / 1e15).ToString("0.#Qa", culture);
        if (value >= 1_000_000_000_000_000) return (d / 1e15).ToString("0.##Qa", culture);
        if (value >= 10_000_000_000_000) return (d / 1e12).ToString("0.#T", culture);
        if (value >= 1_000_000_000_000) return (d / 1e12).ToString("0.##T", culture);
        if (value >= 10_000_000_000) return (d / 1e9).ToString("0.#B", culture);
        if (value >= 1_000_000_000) return (d / 1e9).ToString("0.##B", culture);
        if (value >= 100_000_000) return (d / 1e6).ToString("0.#M", culture);
        if (value >= 1_000_000) return (d / 1e6).ToString("0.##M", culture);
        if (value >= 100_000) return (d / 1e3).ToString("0.#K", culture);
        if (value >= 1_000) return (d / 1e3).ToString("0.##K", culture);
        return value.ToString("#,0", culture);
    }
}

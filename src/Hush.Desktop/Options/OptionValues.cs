using System.Globalization;

namespace Hush.Desktop;

/// <summary>
/// The value readers the option table uses. Each returns the value or throws OptionValueException
/// with the reason in the words the player reads after the option's name.
/// </summary>
public static class OptionValues
{
    /// <summary>A file or folder path; "needs" names what it is for when it is missing.</summary>
    public static string Path(string? value, string needs)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new OptionValueException(needs);
        return CheckedPath(value);
    }

    /// <summary>An optional path: empty when none was given.</summary>
    public static string OptionalPath(string? value) =>
        string.IsNullOrWhiteSpace(value) ? "" : CheckedPath(value);

    static string CheckedPath(string value) =>
        value.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0
            ? throw new OptionValueException("the path holds a character no file name may contain")
            : value;

    public static (int Width, int Height) Size(string? value)
    {
        if (string.IsNullOrEmpty(value)) throw new OptionValueException("needs a value such as 1280x720");
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0 || !IsDigits(value.AsSpan(0, x)) || !IsDigits(value.AsSpan(x + 1)))
            throw new OptionValueException($"'{value}' is not WxH, such as 1280x720");
        // Digits that overflow an int are simply too large.
        bool fits = int.TryParse(value.AsSpan(0, x), out int w) & int.TryParse(value.AsSpan(x + 1), out int h);
        if (!fits || w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide)
            throw new OptionValueException($"'{value}' is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}");
        return (w, h);
    }

    public static int Level(string? value)
    {
        if (string.IsNullOrEmpty(value)) throw new OptionValueException("needs a level number such as 0");
        if (!IsDigits(value) || !int.TryParse(value, out int level) || level > 9999)
            throw new OptionValueException($"'{value}' is not a level number (0 to 9999)");
        return level;
    }

    // Game minutes, e.g. 5 or 0.5; a week of game time is more than any soak needs.
    public static double Minutes(string? value)
    {
        if (string.IsNullOrEmpty(value)) throw new OptionValueException("needs a number of minutes such as 5");
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes))
            throw new OptionValueException($"'{value}' is not a number of minutes such as 5");
        if (!(minutes > 0 && minutes <= SoakMode.MaxMinutes))
            throw new OptionValueException($"'{value}' is outside 0 to {SoakMode.MaxMinutes} minutes");
        return minutes;
    }

    /// <summary>The benchmark's frame count, or its default when none was given.</summary>
    public static int Frames(string? value)
    {
        if (value == null) return RenderBenchMode.DefaultFrames;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            throw new OptionValueException($"'{value}' is not a positive number of frames");
        if (n < 1 || n > RenderBenchMode.MaxFrames)
            throw new OptionValueException($"{n} frames is out of range (1 to {RenderBenchMode.MaxFrames})");
        return (int)n;
    }

    /// <summary>A comma-separated list whose every part is one of the allowed words.</summary>
    public static string Parts(string? value, string example, params string[] allowed)
    {
        if (string.IsNullOrEmpty(value)) throw new OptionValueException($"needs a list such as {example}");
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (Array.IndexOf(allowed, part) < 0)
                throw new OptionValueException($"'{part}' is not one of {string.Join(", ", allowed)}");
        return value;
    }

    // int.TryParse alone would accept signs and surrounding spaces ("+800x 600").
    static bool IsDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }
}

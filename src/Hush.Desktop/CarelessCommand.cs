using Hush.Autoplay;

namespace Hush.Desktop;

/// <summary>
/// --careless --headless: the careless runner (straight for every enemy and valuable, never hiding)
/// plays every shipped level (or the one named) without a window, each in a fresh world with a
/// temporary data folder, and prints one row per level and a summary line. A measurement of how
/// much danger the levels hold, not a check: exit code 0 whenever it ran.
/// </summary>
internal static class CarelessCommand
{
    public static int RunHeadless(CarelessMode mode, TextWriter output, TextWriter? errors = null, string assetRoot = "")
    {
        var shipped = AutoplayRunner.ShippedLevels(assetRoot);
        if (mode.Level is int one && !shipped.Contains(one))
        {
            (errors ?? output).WriteLine($"--level: there is no level {one} (Levels/Level_{one}.json)");
            return 2;
        }
        var levels = mode.Level is int only ? [only] : shipped;
        output.WriteLine(CarelessResult.Header);
        var rows = CarelessRun.PlayLevels(levels, new AutoplayOptions { AssetRoot = assetRoot }, r =>
        {
            output.WriteLine(r.Row);
            output.Flush();
        });
        output.WriteLine(CarelessResult.Summary(rows));
        return 0;
    }
}

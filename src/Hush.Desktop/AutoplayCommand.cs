using Hush.Autoplay;

namespace Hush.Desktop;

/// <summary>
/// --autoplay --headless: the bot plays every shipped level (or the one named) without a window,
/// each in a fresh world with a temporary data folder, and prints one row per level and a summary
/// line. Exit code 0 only when it won every level played.
/// </summary>
internal static class AutoplayCommand
{
    public static int RunHeadless(AutoplayMode mode, TextWriter output, TextWriter? errors = null, string assetRoot = "")
    {
        var levels = mode.Level is int only ? [only] : AutoplayRunner.ShippedLevels(assetRoot);
        if (mode.Level is int one && !AutoplayRunner.ShippedLevels(assetRoot).Contains(one))
        {
            (errors ?? output).WriteLine($"--level: there is no level {one} (Levels/Level_{one}.json)");
            return 2;
        }
        output.WriteLine(LevelResult.Header);
        int passed = 0, failed = 0;
        AutoplayRunner.PlayLevels(levels, new AutoplayOptions { AssetRoot = assetRoot }, r =>
        {
            output.WriteLine(r.Row);
            output.Flush();
            if (r.Won) passed++; else failed++;
        });
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 && passed > 0 ? 0 : 1;
    }
}

using Hush.Autoplay;

namespace Hush.Desktop;

/// <summary>
/// --autoplay --headless: the bot plays every shipped level (or the one named) without a window,
/// each in a fresh world with a temporary data folder, and prints one row per level and a summary
/// line. Exit code 0 only when it won every level played.
/// </summary>
internal static class AutoplayCommand
{
    public static int RunHeadless(AutoplayMode mode, TextWriter output, TextWriter? errors = null, string assetRoot = "", string? dataFolder = null)
    {
        var levels = mode.Level is int only ? [only] : AutoplayRunner.ShippedLevels(assetRoot);
        if (mode.Level is int one && !AutoplayRunner.ShippedLevels(assetRoot).Contains(one))
        {
            (errors ?? output).WriteLine($"--level: there is no level {one} (Levels/Level_{one}.json)");
            return 2;
        }
        if (BrokenPlayTemplates(assetRoot, errors ?? output)) return 1;
        output.WriteLine(LevelResult.Header);
        int passed = 0, failed = 0;
        AutoplayRunner.PlayLevels(levels, new AutoplayOptions { AssetRoot = assetRoot, DataFolder = dataFolder }, r =>
        {
            output.WriteLine(r.Row);
            output.Flush();
            if (r.Won) passed++; else failed++;
        });
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 && passed > 0 ? 0 : 1;
    }

    /// <summary>The templates play instantiates, checked before any level is played; true when the game would refuse to start.</summary>
    internal static bool BrokenPlayTemplates(string assetRoot, TextWriter errors)
    {
        using var world = new World(new WorldOptions { AssetRoot = assetRoot });
        var lines = PlayTemplates.Check(out bool refuse);
        foreach (var line in lines) errors.WriteLine(line);
        return refuse;
    }
}

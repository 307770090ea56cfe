using Hush.Tools;

namespace Hush.Desktop;

/// <summary>--soak MINUTES: the playtest bot plays every level in a loop without a window, one line per level, then the summary; exit 1 unless it passed.</summary>
internal static class SoakCommand
{
    public static int Run(double minutes, TextWriter output, string? dataFolder = null)
    {
        var report = new SoakRun(new BotSoakDriver(), minutes * 60, output.WriteLine) { DataFolder = dataFolder }.Run();
        foreach (var line in report.Summary()) output.WriteLine(line);
        return report.Passed ? 0 : 1;
    }
}

using Hush.Authoring.Endless;
using Hush.Authoring.Generation;

namespace Hush.Desktop;

/// <summary>
/// Offers endless runs in play: registers a supplier whose levels are proven in child processes and
/// kept in the data folder's "endless" folder. Checks, tools and replays get none, so they stay the
/// same from run to run.
/// </summary>
public static class EndlessForPlay
{
    public const string FolderName = "endless";

    public static IDisposable? Register(DesktopOptions options, string dataFolder)
    {
        if (options.Mode is not PlayMode) return null;
        IReadOnlyList<ThemeColours> themes;
        try
        {
            themes = ThemeColours.Load(AssetDatabase.DefaultRoot);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException)
        {
            Console.Error.WriteLine($"Themes.json: {e.Message}; no endless run this time");
            return null;
        }
        // a second instance on a held folder keeps its run's levels in memory, as it does its progress
        string? kept = options.SharedDataFolder ? null : Path.Combine(dataFolder, FolderName);
        var supplier = new EndlessSupplier(new ChildProcessLevelProver(ThisProgram.Path), themes, kept);
        EndlessRun.Levels = supplier;
        return new Registration(supplier);
    }

    sealed class Registration(EndlessSupplier supplier) : IDisposable
    {
        public void Dispose()
        {
            EndlessRun.Levels = null;
            supplier.Dispose();
        }
    }
}

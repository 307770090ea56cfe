using System.Diagnostics;
using Hush.Authoring;

namespace Hush.Desktop;

/// <summary>
/// Offers the player's own levels in play: the USER LEVELS page reads the data folder's levels/,
/// and EDITOR starts "Hush.Desktop --editor" on the same data folder as a process of its own and
/// then quits the game the ordinary way (progress saved). The editor is a run mode with its own
/// window loop, camera and input; a second process reuses it exactly as `--editor` runs it instead
/// of tearing the game's world down inside the running host. Checks, tools and replays get
/// neither, so they stay the same from run to run.
/// </summary>
public static class UserLevelsForPlay
{
    public static IDisposable? Register(DesktopOptions options, string dataFolder)
    {
        if (options.Mode is not PlayMode) return null;
        UserLevelRun.Levels = new UserLevelShelf(dataFolder);
        UserLevelRun.OpenEditor = () => OpenEditor(dataFolder);
        return new Registration();
    }

    static void OpenEditor(string dataFolder)
    {
        var psi = ThisProgram.StartInfo("--editor", "--data-dir", dataFolder);
        // the editor outlives this game: it keeps the terminal's output, nobody here reads it
        psi.RedirectStandardOutput = psi.RedirectStandardError = false;
        psi.CreateNoWindow = false;
        try
        {
            using var editor = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Write($"{psi.FileName}: the level editor cannot be started ({e.Message})");
            return;
        }
        App.Quit();
    }

    sealed class Registration : IDisposable
    {
        public void Dispose()
        {
            UserLevelRun.Levels = null;
            UserLevelRun.OpenEditor = null;
        }
    }
}

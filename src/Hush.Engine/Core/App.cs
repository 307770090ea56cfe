namespace Hush.Engine;

/// <summary>Application-wide state: frame-rate cap, user data folder, and the pause, focus and quit events.</summary>
public static class App
{
    public static int TargetFrameRate
    {
        get => World.Current.AppState.TargetFrameRate;
        set => World.Current.AppState.TargetFrameRate = value;
    }

    public static string UserDataPath => World.Current.AppState.UserDataPath;
    public static bool IsPaused => World.Current.AppState.IsPaused;
    public static bool IsFocused => World.Current.AppState.IsFocused;
    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => World.Current.AppState.QuitRequested = true;
}

public sealed class AppState
{
    public int TargetFrameRate { get; set; } = -1;
    public string UserDataPath { get; init; } = "";
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool QuitRequested { get; set; }
    public bool HasQuit { get; internal set; }

    /// <summary>XDG data home (or the platform's equivalent) + "Hush".</summary>
    public static string DefaultUserDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "Hush");
    }
}

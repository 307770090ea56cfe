using System.Reflection;

namespace Hush.Desktop;

/// <summary>The program's name and version (from the project's Version), as --version and the window title show them.</summary>
internal static class AppInfo
{
    public const string Name = "Hush";

    public static string Version { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"Hush 1.0.0": the window title and the --version line.</summary>
    public static string Title => $"{Name} {Version}";
}

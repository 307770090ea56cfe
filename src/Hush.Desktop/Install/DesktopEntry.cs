using System.Text;

namespace Hush.Desktop;

/// <summary>
/// --desktop-entry [DIR]: makes the game appear in a Linux desktop's application menu by writing
/// DIR/applications/hush.desktop (the freedesktop.org entry) and its icon, drawn in code, as
/// DIR/icons/hicolor/256x256/apps/hush.png. DIR defaults to $XDG_DATA_HOME, else ~/.local/share.
/// The entry starts this very program: the published game, or "dotnet Hush.Desktop.dll" when it
/// runs from a build.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "hush.desktop";

    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        string root = folder.Length > 0 ? Path.GetFullPath(folder) : DefaultRoot();
        string entry = Path.Combine(root, "applications", FileName);
        string icon = Path.Combine(root, "icons", "hicolor", $"{AppIcon.Size}x{AppIcon.Size}", "apps", "hush.png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            if (!AppIcon.Save(icon))
            {
                errors.WriteLine($"--desktop-entry: {icon}: could not write the icon");
                return 1;
            }
            File.WriteAllText(entry, Text(Command(), icon));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"--desktop-entry: {root}: cannot write there ({e.Message})");
            return 1;
        }
        output.WriteLine($"desktop entry: {entry}, icon {icon}");
        return 0;
    }

    static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>The command line that starts this program: the published executable, or the host and the program's DLL.</summary>
    static string[] Command()
    {
        var start = ThisProgram.StartInfo();
        return [start.FileName, .. start.ArgumentList];
    }

    /// <summary>The entry's text; each argument of Exec in double quotes, as desktop entry files quote them.</summary>
    internal static string Text(IReadOnlyList<string> command, string iconPath)
    {
        var exec = new StringBuilder();
        foreach (var arg in command)
        {
            if (exec.Length > 0) exec.Append(' ');
            exec.Append('"');
            foreach (char c in arg)
            {
                if (c is '"' or '`' or '$' or '\\') exec.Append('\\');
                // a literal percent sign is written twice (field codes start with one)
                if (c == '%') exec.Append('%');
                exec.Append(c);
            }
            exec.Append('"');
        }
        return $"""
            [Desktop Entry]
            Type=Application
            Name={AppInfo.Name}
            Comment=A stealth-action game in short levels
            Exec={exec}
            Icon={iconPath}
            Terminal=false
            Categories=Game;ActionGame;
            StartupWMClass={AppInfo.Name}

            """.Replace("\r\n", "\n");
    }
}

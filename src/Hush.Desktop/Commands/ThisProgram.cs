using System.Diagnostics;
using Hush.Authoring.Endless;

namespace Hush.Desktop;

/// <summary>
/// How to start this program again as a child process (the proofs run there): the executable
/// itself, or under "dotnet Hush.Desktop.dll" the program's .dll, which the dotnet host is given.
/// A single-file build is its own executable, so no assembly path is needed there.
/// </summary>
internal static class ThisProgram
{
    /// <summary>The executable, or the .dll to hand to dotnet.</summary>
    public static string Path
    {
        get
        {
            string? self = Environment.ProcessPath;
            bool host = self == null || System.IO.Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
            return host ? System.IO.Path.Combine(AppContext.BaseDirectory, "Hush.Desktop.dll") : self!;
        }
    }

    /// <summary>A start of this program with these arguments (output read back, no window, no shell).</summary>
    public static ProcessStartInfo StartInfo(params string[] arguments) => ProgramStart.For(Path, arguments);
}

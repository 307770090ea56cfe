using System.Diagnostics;

namespace Hush.Authoring.Endless;

/// <summary>How to start the desktop program as a child process: its executable, or its .dll through dotnet.</summary>
public static class ProgramStart
{
    /// <summary>A start of `program` with its output read back, no window and no shell, the arguments after it.</summary>
    public static ProcessStartInfo For(string program, params string[] arguments)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? DotnetHost() : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        if (dll) start.ArgumentList.Add(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    // the host this process runs under when it is dotnet itself, else the one on PATH
    static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
    }
}

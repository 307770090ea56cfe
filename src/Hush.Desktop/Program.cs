namespace Hush.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 could not run or the smoke test failed, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        // renderer checks: their own scene and window, outside the game's options
        if (Rendering.RenderTool.TryRun(args) is int code) return code;
        var parsed = CommandLine.Parse(args);
        if (parsed.Error != null)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        if (parsed.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText);
            return 0;
        }

        var options = parsed.Options!;
        string? dataFolder = DataFolder.Prepare(options.DataDir, out string? error);
        if (dataFolder == null)
        {
            Console.Error.WriteLine(error);
            return options.DataDir != null ? 2 : 1;
        }
        return new DesktopHost(options, dataFolder).Run();
    }
}

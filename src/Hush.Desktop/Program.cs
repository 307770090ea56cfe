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
        if (options.CheckAssets) return CheckAssets(AssetDatabase.DefaultRoot, Console.Out);
        if (options.Autoplay && options.Headless) return AutoplayCommand.RunHeadless(options, Console.Out, Console.Error);
        // the bot's progress stays out of the player's own unless a folder is named
        string? scratch = null;
        if (options.Autoplay && options.DataDir == null)
            options = options with { DataDir = scratch = Directory.CreateTempSubdirectory("hush-autoplay-").FullName };
        string? dataFolder = DataFolder.Prepare(options.DataDir, out string? error);
        if (dataFolder == null)
        {
            Console.Error.WriteLine(error);
            return options.DataDir != null ? 2 : 1;
        }
        try
        {
            return new DesktopHost(options, dataFolder).Run();
        }
        finally
        {
            if (scratch != null) TryDelete(scratch);
        }
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>--check-assets: one line per problem on standard output; 0 when there is none.</summary>
    internal static int CheckAssets(string assetRoot, TextWriter output)
    {
        var problems = AssetChecker.Check(assetRoot);
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine(problems.Count == 0 ? $"assets: no problems in {assetRoot}" : $"assets: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}

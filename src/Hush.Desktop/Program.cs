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
        if (options.ProveFile != null) return Editor.ProveCommand.Run(options.ProveFile, Console.Out, Console.Error);
        if (options.SoakMinutes is double minutes) return SoakCommand.Run(minutes, Console.Out);
        if (options.Autoplay && options.Headless) return AutoplayCommand.RunHeadless(options, Console.Out, Console.Error);
        InputRecording? replay = null;
        if (options.ReplayFile != null)
        {
            try
            {
                replay = InputRecordingFile.Read(options.ReplayFile);
            }
            catch (RecordingException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            if (options.Headless) return RecordingSession.RunHeadless(replay, Console.Out);
            // the window opens at the recorded size, so the picture matches what was recorded
            var first = replay.Frames.Count > 0 ? replay.Frames[0].ScreenSize : new Vector2(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            options = options with
            {
                Width = Math.Clamp((int)first.X, DesktopOptions.MinWidth, DesktopOptions.MaxSide),
                Height = Math.Clamp((int)first.Y, DesktopOptions.MinHeight, DesktopOptions.MaxSide),
                SizeGiven = true, Fullscreen = false, WindowModeGiven = true,
            };
        }
        if (options.RecordFile != null && RecordingSession.CheckWritable(options.RecordFile) is string cannot)
        {
            Console.Error.WriteLine(cannot);
            return 2;
        }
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
        if (options.EditorBench) return Editor.EditorBench.Run(options, dataFolder);
        if (options.Editor) return Editor.EditorCommand.Run(options, dataFolder);
        try
        {
            return new DesktopHost(options, dataFolder, replay).Run();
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

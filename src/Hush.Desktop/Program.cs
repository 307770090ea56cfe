namespace Hush.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 could not run or the smoke test failed, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        RegisterClasses();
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
        return Run(parsed.Options!);
    }

    /// <summary>
    /// Names the game's classes (which templates refer to) and the asset folder checks, once,
    /// before anything loads a template; nothing else joins the name table.
    /// </summary>
    internal static void RegisterClasses()
    {
        GameClasses.Register();
        ClassRegistry.AddFolderCheck(new LevelChecks());
    }

    /// <summary>One case per run mode that does not simply play in the game's window.</summary>
    static int Run(DesktopOptions options) => options.Mode switch
    {
        VersionMode => PrintVersion(Console.Out),
        DesktopEntryMode entry => DesktopEntry.Run(entry.Folder, Console.Out, Console.Error),
        CheckAssetsMode => CheckAssets(AssetDatabase.DefaultRoot, Console.Out),
        SoakMode => RunHeadlessTool(options),
        AutoplayMode when options.Headless => RunHeadlessTool(options),
        CarelessMode runner => CarelessCommand.RunHeadless(runner, Console.Out, Console.Error),
        ReplayMode replay => Replay(options, replay),
        RenderTestMode test => Rendering.RenderTool.Check(test.File),
        RenderBenchMode bench => Rendering.RenderTool.Bench(bench),
        AnimStripMode strip => Rendering.AnimStrip.Run(strip.Folder),
        GenerateMode generate => GenerateCommand.Generate(generate, Console.Out, Console.Error),
        GenerateReportMode report => GenerateCommand.Report(report.Count, Console.Out),
        ProveGeneratedMode prove => GenerateCommand.Prove(prove, Console.Out),
        ProveMode prove => Editor.ProveCommand.Run(prove.File, Console.Out, Console.Error),
        EditorMode or EditorBenchMode => RunEditor(options),
        _ => RunWindow(options, null),
    };

    static int PrintVersion(TextWriter output)
    {
        output.WriteLine(AppInfo.Title);
        return 0;
    }

    static int RunEditor(DesktopOptions options)
    {
        string? dataFolder = DataFolder.Prepare(options.DataDir, out string? error);
        if (dataFolder == null)
        {
            Console.Error.WriteLine(error);
            return options.DataDir != null ? 2 : 1;
        }
        return options.Mode is EditorMode editor
            ? Editor.EditorCommand.Run(options, editor.File.Length > 0 ? editor.File : null, dataFolder)
            : Editor.EditorBench.Run(options, dataFolder);
    }

    static int Replay(DesktopOptions options, ReplayMode mode)
    {
        InputRecording replay;
        try
        {
            replay = InputRecordingFile.Read(mode.File);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (RecordingHeaderCheck.Problem(replay, mode.File, AssetDatabase.DefaultRoot) is string bad)
        {
            Console.Error.WriteLine(bad);
            return 2;
        }
        if (options.Headless)
            return AutoplayCommand.BrokenPlayTemplates("", Console.Error) ? 1 : RecordingSession.RunHeadless(replay, Console.Out);
        // the window opens at the recorded size, so the picture matches what was recorded
        var first = replay.Frames.Count > 0 ? replay.Frames[0].ScreenSize : new Vector2(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        return RunWindow(options with
        {
            Width = Math.Clamp((int)first.X, DesktopOptions.MinWidth, DesktopOptions.MaxSide),
            Height = Math.Clamp((int)first.Y, DesktopOptions.MinHeight, DesktopOptions.MaxSide),
            SizeGiven = true,
            Fullscreen = false,
            WindowModeGiven = true,
        }, replay);
    }

    static int RunWindow(DesktopOptions options, InputRecording? replay)
    {
        if (options.RecordFile != null && RecordingSession.CheckWritable(options.RecordFile) is string cannot)
        {
            Console.Error.WriteLine(cannot);
            return 2;
        }
        // the bot's progress stays out of the player's own unless a folder is named
        string? scratch = null;
        if (options.Mode is AutoplayMode && options.DataDir == null)
            options = options with { DataDir = scratch = Directory.CreateTempSubdirectory("hush-autoplay-").FullName };
        string? dataFolder = DataFolder.Prepare(options.DataDir, out string? error);
        if (dataFolder == null)
        {
            Console.Error.WriteLine(error);
            return options.DataDir != null ? 2 : 1;
        }
        // one writer per data folder (a replay writes nothing, so it needs no lock)
        using var folderLock = replay == null ? HoldDataFolder(dataFolder) : null;
        if (replay == null && folderLock == null) options = options with { SharedDataFolder = true };
        using var endless = EndlessForPlay.Register(options, dataFolder);
        using var userLevels = UserLevelsForPlay.Register(options, dataFolder);
        try
        {
            return new DesktopHost(options, dataFolder, replay).Run();
        }
        finally
        {
            folderLock?.Dispose();
            if (scratch != null) TryDelete(scratch);
        }
    }

    /// <summary>
    /// The lock on the data folder for the process's life, or null (with one line) when another
    /// Hush holds it: this one then plays with its progress in memory, reading but never writing
    /// the folder, rather than refusing to start a game the player asked for.
    /// </summary>
    internal static DataFolderLock? HoldDataFolder(string dataFolder, TextWriter? errors = null)
    {
        var held = DataFolderLock.TryAcquire(dataFolder, out string? why);
        if (held == null) (errors ?? Console.Error).WriteLine($"{dataFolder}: {why}; this one keeps its progress in memory only (nothing is saved)");
        return held;
    }

    /// <summary>--soak and --autoplay --headless: in memory (or temporary folders) unless --data-dir names a folder, which they then hold.</summary>
    static int RunHeadlessTool(DesktopOptions options)
    {
        string? folder = null;
        if (options.DataDir != null)
        {
            folder = DataFolder.Prepare(options.DataDir, out string? error);
            if (folder == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }
        using var folderLock = folder != null ? HoldDataFolder(folder) : null;
        if (folderLock == null) folder = null;
        if (options.Mode is SoakMode soak)
            return AutoplayCommand.BrokenPlayTemplates("", Console.Error) ? 1 : SoakCommand.Run(soak.Minutes, Console.Out, folder);
        return AutoplayCommand.RunHeadless((AutoplayMode)options.Mode, Console.Out, Console.Error, dataFolder: folder);
    }

    static void TryDelete(string folder)
    {
        // Runs inside Main's finally, where an escaping exception would replace the host's exit
        // code; on these two failures the folder just stays behind.
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>--check-assets: one line per problem on standard output; 0 when there is none.</summary>
    internal static int CheckAssets(string assetRoot, TextWriter output)
    {
        var problems = AssetChecker.Check(assetRoot);
        foreach (var line in problems) output.WriteLine(line);
        // This closing line is printed either way, so three problems give four lines.
        output.WriteLine(problems.Count == 0 ? $"assets: no problems in {assetRoot}" : $"assets: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}

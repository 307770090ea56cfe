namespace Hush.Desktop.Tests;

/// <summary>Runs the program in this process with its console captured; copies the shipped assets for damaging.</summary>
internal static class TestSupport
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>A copy of the shipped Assets folder under parent; returns its path.</summary>
    public static string CopyAssets(string parent)
    {
        string target = Path.Combine(parent, "Assets");
        foreach (var file in Directory.EnumerateFiles(AssetDatabase.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(AssetDatabase.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    /// <summary>A short recording of level 0: the menu tapped, a drag.</summary>
    public static InputRecording Record(int frames = 30)
    {
        using var host = new HeadlessHost(seed: 5);
        var recorder = new InputRecorder(SceneLoader.MainScene);
        host.World.AddSystem(recorder);
        SessionReplay.Start(host.World, SceneLoader.MainScene, []);
        host.Step();
        host.Tap(new Vector2(400, 300));
        host.Drag(new Vector2(400, 300), new Vector2(440, 330), frames);
        return recorder.Finish(SessionState.Hash(host.World));
    }

    public static string MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    /// <summary>The first file of that name in a folder of PATH (xvfb-run for the tests on a virtual screen), or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

namespace Hush.Desktop.Tests;

/// <summary>
/// Real links planted in the data folder at the name of every file the game writes there (and at
/// their temporary names, and the screenshots folder itself), each pointing outside: a session
/// that saves progress, logs, sends analytics, remembers the window, writes a recording and a
/// screenshot must leave every file outside as it was.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("hush-links-").FullName;
    readonly string _outside = Directory.CreateTempSubdirectory("hush-victims-").FullName;

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    static readonly string[] LinkedFiles =
    [
        "progress.json.tmp", "hush.log", "analytics.jsonl", "hush.lock", "window.json.tmp", "window.json", "session.rec.tmp", "session.rec",
    ];

    [Fact]
    public void No_file_outside_the_data_folder_changes_whatever_links_are_planted_in_it()
    {
        if (OperatingSystem.IsWindows()) return;  // links need privileges there
        var victims = new Dictionary<string, string>();
        foreach (var name in LinkedFiles)
        {
            string victim = Path.Combine(_outside, name + ".victim");
            File.WriteAllText(victim, $"the content of {name}'s victim");
            File.CreateSymbolicLink(Path.Combine(_data, name), victim);
            victims[victim] = File.ReadAllText(victim);
        }
        string shotsOutside = Directory.CreateDirectory(Path.Combine(_outside, "shots")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(_data, "screenshots"), shotsOutside);
        // pictures of someone else's that happen to be named as F12 names its screenshots
        for (int i = 0; i < ScreenshotLimit.Keep + 5; i++) File.WriteAllText(Path.Combine(shotsOutside, $"hush-{i:D3}.png"), "theirs");

        using (var held = Program.HoldDataFolder(_data))
        {
            Assert.NotNull(held);
            using (var host = new HeadlessHost(userDataPath: _data, logToFile: true))
            {
                var recorder = new InputRecorder(SceneLoader.MainScene);
                host.World.AddSystem(recorder);
                SessionReplay.Start(host.World, SceneLoader.MainScene, []);
                host.Step(2);
                host.Tap(new Vector2(400, 300));   // a level start: analytics, a log line, a store change
                host.Step(30);
                host.World.RaisePause(true);
                host.World.RaiseQuit();
                Assert.Null(RecordingSession.CheckWritable(Path.Combine(_data, "session.rec")));
                InputRecordingFile.Write(Path.Combine(_data, "session.rec"), recorder.Finish(1));
            }
            Assert.Null(WindowStateFile.Save(Path.Combine(_data, "window.json"), new WindowState(800, 600, 10, 10, false)));
            string? shot = ScreenshotFile.WriteBytes([1, 2, 3], Path.Combine(_data, "screenshots", "smoke-test.png"), _data);
            Assert.Contains("is a link to", shot);
            Assert.Null(ScreenshotLimit.Prune(Path.Combine(_data, "screenshots")));
        }

        foreach (var (victim, content) in victims) Assert.Equal(content, File.ReadAllText(victim));
        Assert.Equal(ScreenshotLimit.Keep + 5, Directory.GetFiles(shotsOutside).Length);
        Assert.All(Directory.GetFiles(shotsOutside), f => Assert.Equal("theirs", File.ReadAllText(f)));
        // what was replaced is now the game's own plain file
        foreach (var name in new[] { "progress.json", "window.json", "session.rec" })
        {
            Assert.True(File.Exists(Path.Combine(_data, name)), name);
            Assert.Null(SafeFile.LinkAt(Path.Combine(_data, name)));
        }
    }
}

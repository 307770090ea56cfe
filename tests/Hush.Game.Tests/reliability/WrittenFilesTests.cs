/*
 * Plays one short session headless, with one temporary folder for the game's data and another as
 * the process's working directory, then inspects both. The constructor switches the working
 * directory and Dispose puts it back, so the process-wide change spans the test. The test takes
 * the host from loading through a lost level to pause and quit, and reads the files after the host
 * is disposed.
 */
using System.Text.Json;
using Tidewright.Saves;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// What a session leaves on disk: only the data folder's own files (progress, analytics, log),
/// nothing in the working folder, and analytics events that carry the level numbers and the
/// result, never a name, a path or free text.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WrittenFilesTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("hush-data-").FullName;
    readonly string _work = Directory.CreateTempSubdirectory("hush-cwd-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still gets the directory from
    /// before the switch to _work.
    /// </summary>
    readonly string _oldWork = Directory.GetCurrentDirectory();

    public WrittenFilesTests() => Directory.SetCurrentDirectory(_work);

    public void Dispose()
    {
        // Restored first, because some platforms refuse to delete a process's current directory.
        Directory.SetCurrentDirectory(_oldWork);
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_work, recursive: true);
    }

    [Fact]
    public void A_started_failed_and_restarted_level_writes_only_the_data_folder_and_no_personal_data_in_analytics()
    {
        using (var host = new HeadlessHost(userDataPath: _data, logToFile: true))
        {
            Saves.Reload();
            host.LoadScene();
            host.Step(2);
            var centre = new Vector2(host.World.GetSystem<RenderingSystem>().ViewportWidth / 2f, 100);
            host.Tap(centre);
            host.Step(30);
            global::Player.Instance!.Damage(1000);
            host.StepUntil(() => Interface.Instance!.Windows.Fail.Opened, 300, "the fail window");
            host.World.RaisePause(true);
            host.World.RaiseQuit();
        }

        Assert.Empty(Directory.GetFileSystemEntries(_work));
        var written = Directory.GetFileSystemEntries(_data).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["analytics.jsonl", "hush.log", "progress.json"], written);

        var lines = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl"));
        // The comparison is ordered and complete: exactly one start, then one finish, and no
        // further event from the pause and quit.
        Assert.Equal(["level_start", "level_finish"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        foreach (var line in lines)
        {
            var root = JsonDocument.Parse(line).RootElement;
            // EnumerateObject yields properties in document order, so their order in the line is
            // checked along with their names.
            Assert.Equal(["name", "parameters", "time"], root.EnumerateObject().Select(p => p.Name));
            foreach (var p in root.GetProperty("parameters").EnumerateObject())
            {
                Assert.Contains(p.Name, new[] { "level_number", "level_count", "result" });
                if (p.Name == "result") Assert.Contains(p.Value.GetString(), new[] { "Win", "Lose" });
                else Assert.Equal(JsonValueKind.Number, p.Value.ValueKind);
            }
        }
        string all = string.Concat(lines);
        // Values of one character are skipped: a user named "a" would match inside "parameters".
        foreach (var personal in new[] { Environment.UserName, Environment.MachineName, _data, Path.GetTempPath(),
                     Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) })
            if (personal.Length > 1) Assert.DoesNotContain(personal, all);
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using Hush.Authoring;
using Xunit.Abstractions;

namespace Hush.Desktop.Tests;

[Collection(VirtualScreenCollection.Name)]
public partial class EditorKillTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"^editor bench: (.+\.json) \(")]
    private static partial Regex EditedFile();

    /// <summary>
    /// The editor process, driven by its bench's scripted input on a virtual screen (where xvfb-run
    /// is installed), is killed once it has dragged an enemy out of the level (and timed its edits,
    /// all undone), never having saved: opening the file again brings the dragged enemy back from
    /// the autosave.
    /// </summary>
    [Fact]
    public async Task Work_the_editor_never_saved_comes_back_after_its_process_is_killed()
    {
        string? xvfb = TestSupport.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed: the editor needs a virtual screen, so it is not run here");
            return;
        }
        string data = Directory.CreateTempSubdirectory("hush-editor-kill-").FullName;
        string? edited = null;
        try
        {
            string program = Path.Combine(AppContext.BaseDirectory, "Hush.Desktop.dll");
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", program, "--editor-bench", "--data-dir", data, "--no-msaa" })
                start.ArgumentList.Add(a);
            using var run = Process.Start(start)!;
            var said = new List<string>();
            _ = run.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            while (await run.StandardOutput.ReadLineAsync(limit.Token) is string line)
            {
                said.Add(line);
                if (EditedFile().Match(line) is { Success: true } m) edited = m.Groups[1].Value;
                // printed after the edit timings have flushed the autosave, before the proof's undo
                if (line.StartsWith("level picture rebuild", StringComparison.Ordinal))
                {
                    run.Kill(entireProcessTree: true);
                    break;
                }
            }
            await run.WaitForExitAsync(limit.Token);
            output.WriteLine(string.Join("\n", said));
            Assert.True(edited != null, "the editor never reported its edited level:\n" + string.Join("\n", said));

            string shipped = Path.Combine(AssetDatabase.DefaultRoot, "Levels", Path.GetFileName(edited));
            Assert.Equal(File.ReadAllBytes(shipped), File.ReadAllBytes(edited));  // never saved
            var editor = LevelEditor.Open(edited, out string note);
            Assert.Equal($"{edited}: restored the work the autosave kept", note);
            Assert.Equal(File.ReadAllText(Autosave.PathFor(edited)), editor.Document.ToJson());
            // the dragged enemy stands east of everything the saved level holds
            var saved = new LevelEditor(LevelDocument.Load(edited)).Objects();
            float east = saved.Max(o => o.Position.X);
            Assert.Contains(editor.Objects(), o => o.IsPatrolling && o.Position.X > east);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            if (edited != null) Directory.Delete(Path.GetDirectoryName(edited)!, recursive: true);
        }
    }
}

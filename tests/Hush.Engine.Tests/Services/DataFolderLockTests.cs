/*
 * Sets separate processes against each other over one temporary data folder. The nested holder
 * starts the store writer program with a hold argument and keeps its first output line, which says
 * whether it got the lock; tests check that line before they go on. The test process then competes
 * for the lock itself, or runs a headless host in read-only mode and compares the folder's
 * contents afterwards.
 */
using System.Diagnostics;

namespace Hush.Engine.Tests.Services;

/// <summary>
/// One writer per data folder, between real processes: a child holds the folder's lock as the
/// game does at start; a second holder is refused while it lives, and the lock is free the moment
/// it is killed (no stale lock). A world on the held folder reads the progress and writes nothing.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class Holder : IDisposable
    {
        readonly Process _process;
        public string FirstLine { get; }

        /// <summary>
        /// Returns once the child has printed a line or 30 seconds have passed, so the lock is
        /// already decided when a test goes on. A child that closes its output without a line gives
        /// an empty string, which fails the callers' comparison.
        /// </summary>
        public Holder(string folder)
        {
            var info = new ProcessStartInfo(StoreKillTests.DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(typeof(StoreWriterKeys).Assembly.Location);
            info.ArgumentList.Add(folder);
            info.ArgumentList.Add("--hold");
            _process = Process.Start(info)!;
            var line = _process.StandardOutput.ReadLineAsync();
            FirstLine = line.Wait(TimeSpan.FromSeconds(30)) ? line.Result ?? "" : "(no answer)";
        }

        /// <summary>
        /// Waits for the process to be gone, so that a caller can try the lock straight away
        /// without racing its exit.
        /// </summary>
        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // A test may have killed the child already, so this skips a second kill and just frees
            // the handle.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    [Fact]
    public void A_second_process_is_refused_while_the_first_lives_and_the_lock_dies_with_the_first()
    {
        using var first = new Holder(_dir);
        Assert.Equal("locked", first.FirstLine);
        using (var second = new Holder(_dir))
            Assert.Equal("held: another Hush is using this data folder", second.FirstLine);
        // The same refusal must reach this process as a null result with a reason, the text the
        // second child printed after its prefix.
        Assert.Null(DataFolderLock.TryAcquire(_dir, out string? why));
        Assert.Equal("another Hush is using this data folder", why);

        first.Kill();  // SIGKILL: nothing of the holder runs to let go
        using var after = DataFolderLock.TryAcquire(_dir, out why);
        Assert.NotNull(after);
        Assert.Null(why);
    }

    [Fact]
    public void A_world_on_a_held_folder_reads_the_progress_and_writes_no_progress_log_or_analytics()
    {
        string progress = Path.Combine(_dir, KeyValueStore.FileName);
        File.WriteAllText(progress, "{ \"Coins\": 40, \"Level\": 3 }");
        using var holder = new Holder(_dir);
        Assert.Equal("locked", holder.FirstLine);
        var before = File.ReadAllBytes(progress);

        using (var host = new HeadlessHost(userDataPath: _dir, logToFile: true, dataReadOnly: true))
        {
            var store = host.World.Store;
            Assert.Equal(40, store.GetInt("Coins"));
            // From here to the quit, each call gives the host an occasion to write. If one of them
            // did, the byte comparison or the folder listing below would fail.
            store.SetInt("Coins", 90);
            host.World.GetSystem<AnalyticsReporter>().ReportEvent("level_start", []);
            host.World.Logger.Write("a line of the second instance");
            host.Step();
            host.World.RaisePause(true);
            host.World.RaiseQuit();
            Assert.Equal(90, store.GetInt("Coins"));  // play goes on with it in memory
        }
        Assert.Equal(before, File.ReadAllBytes(progress));
        // The listing order of a folder is not guaranteed, so the names are sorted ordinally. A
        // log, analytics or temporary file would appear here as an extra entry.
        Assert.Equal([DataFolderLock.FileName, KeyValueStore.FileName],
            Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_damaged_progress_file_in_a_held_folder_is_left_where_it_is()
    {
        string progress = Path.Combine(_dir, KeyValueStore.FileName);
        File.WriteAllText(progress, "{ broken");
        // No holder runs here; the flag alone makes the host leave the folder untouched.
        using var host = new HeadlessHost(userDataPath: _dir, dataReadOnly: true);
        host.World.Store.SetInt("Level", 1);
        host.World.Store.Flush();
        Assert.Equal("{ broken", File.ReadAllText(progress));
        Assert.False(File.Exists(progress + ".bad"));
        // Exactly one line may be logged, so the set and the flush above must not add a complaint
        // of their own.
        Assert.EndsWith("starting from defaults, and the file is left as it is", Assert.Single(host.LogLines));
    }
}

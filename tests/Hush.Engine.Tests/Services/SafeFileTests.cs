/*
 * Plants links, a FIFO, a device, folders and oversized files where the game reads and writes,
 * then checks both the outcome and the bystanders. One temporary folder plays the game's own and a
 * second holds what must survive. The first tests cover replacing and appending, the next covers
 * bounded reads, and the last runs the same hazards through the key-value store, which must fall
 * back to defaults and log one reason. The cases that need a FIFO or a device return at once on
 * Windows.
 */
using System.Diagnostics;

namespace Hush.Engine.Tests.Services;

/// <summary>
/// What a planted link, pipe or device does to the game's own reads and writes, on real links and
/// a real FIFO: nothing outside the folder changes, nothing blocks, nothing unbounded is read.
/// </summary>
public sealed class SafeFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-safe-").FullName;
    readonly string _outside = Directory.CreateTempSubdirectory("hush-outside-").FullName;

    public void Dispose()
    {
        // A recursive delete removes a link itself and does not follow it, so the outside folder
        // still exists for the next line even when a test linked to it.
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Gives a file outside the game's folder with known text, so a write that went through a link
    /// shows up as changed text.
    /// </summary>
    string Victim(string name = "victim.txt")
    {
        string path = Path.Combine(_outside, name);
        File.WriteAllText(path, "must stay");
        return path;
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until a writer opens it, and none ever does here,
    /// so a reader that opened it plainly would hang. It needs the mkfifo command, so callers leave
    /// early on Windows.
    /// </summary>
    string Fifo()
    {
        string path = Path.Combine(_dir, "fifo");
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    [Fact]
    public void A_link_at_the_temporary_name_is_removed_not_written_through_and_the_file_is_renamed_into_place()
    {
        string victim = Victim(), target = Path.Combine(_dir, "progress.json");
        // The link sits where the new content is first written, so a plain open for writing would
        // follow it and overwrite the victim.
        File.CreateSymbolicLink(target + SafeFile.TempSuffix, victim);
        SafeFile.Replace(target, "new"u8.ToArray());
        Assert.Equal("must stay", File.ReadAllText(victim));
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Null(SafeFile.LinkAt(target));
        Assert.False(Path.Exists(target + SafeFile.TempSuffix));
    }

    [Fact]
    public void A_link_at_the_target_is_replaced_by_the_file_and_its_target_is_left_alone()
    {
        string victim = Victim(), target = Path.Combine(_dir, "window.json");
        File.CreateSymbolicLink(target, victim);
        SafeFile.Replace(target, "new"u8.ToArray());
        Assert.Equal("must stay", File.ReadAllText(victim));
        Assert.Null(SafeFile.LinkAt(target));
    }

    [Fact]
    public void A_folder_at_the_temporary_name_is_refused_and_kept()
    {
        string target = Path.Combine(_dir, "progress.json");
        // Creates the folder at the temporary name with another inside it, so a recursive clean-up
        // before the write would be noticed by the last check.
        Directory.CreateDirectory(Path.Combine(target + SafeFile.TempSuffix, "inside"));
        Assert.Throws<IOException>(() => SafeFile.Replace(target, "x"u8.ToArray()));
        Assert.True(Directory.Exists(Path.Combine(target + SafeFile.TempSuffix, "inside")));
    }

    [Fact]
    public void Appending_refuses_a_link_and_a_link_below_a_folder_is_found()
    {
        string victim = Victim(), log = Path.Combine(_dir, "hush.log");
        File.CreateSymbolicLink(log, victim);
        var e = Assert.Throws<IOException>(() => SafeFile.OpenAppend(log));
        Assert.Contains("is a link to", e.Message);
        Assert.Equal("must stay", File.ReadAllText(victim));

        string shots = Path.Combine(_dir, "screenshots");
        Directory.CreateSymbolicLink(shots, _outside);
        // The link is a folder in the middle of the path, and the picture below it does not exist.
        // Looking at the last name alone would miss it.
        Assert.Contains("is a link to", SafeFile.LinkBelow(_dir, Path.Combine(shots, "a.png")));
        Assert.Null(SafeFile.LinkBelow(_dir, Path.Combine(_dir, "plain", "a.png")));
    }

    [Fact]
    public void Reads_refuse_a_fifo_a_device_a_folder_and_a_file_over_its_limit_without_blocking()
    {
        if (OperatingSystem.IsWindows()) return;
        string big = Path.Combine(_dir, "big");
        // One byte over the limit of 1000. The same file is rewritten below with exactly 1000
        // bytes, which must be read, so the limit itself is allowed.
        File.WriteAllBytes(big, new byte[1001]);
        var cases = new (string Path, string Reason)[]
        {
            (Fifo(), "is not a regular file (a pipe or a device)"),
            ("/dev/zero", "is not a regular file (a device)"),
            (_dir, "is a folder, not a file"),
            (big, "is 1,001 bytes, more than the 1,000 such a file may be"),
        };
        foreach (var (path, reason) in cases)
            Assert.Equal(reason, Assert.Throws<IOException>(() => SafeFile.ReadAll(path, 1000)).Message);
        // Assert.Throws wants the exact type, so a missing file stays distinct from the refusals
        // above, although FileNotFoundException derives from IOException.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAll(Path.Combine(_dir, "none"), 1000));
        File.WriteAllBytes(big, new byte[1000]);
        Assert.Equal(1000, SafeFile.ReadAll(big, 1000).Length);
    }

    [Fact]
    public void A_progress_file_linked_to_a_device_or_a_fifo_or_too_large_starts_from_defaults_without_hanging()
    {
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(_dir, KeyValueStore.FileName);
        string fifo = Fifo();
        string huge = Path.Combine(_outside, "huge.json");
        // The 20,000 entries with five-digit numbers take 23 characters each, 460,000 in all, well
        // over the 262,144 limit. Level comes last with the value 1, so a store that read the
        // whole file would not return the 0 expected below.
        using (var w = new StreamWriter(huge))
        {
            w.Write('{');
            for (int i = 0; i < 30_000; i++) w.Write($"\"Unknown{i}\": {i}, ");
            w.Write("\"Level\": 1 }");
        }
        string many = Path.Combine(_outside, "many.json");
        // One key more than the maximum, to reach the limit on keys instead of the one on bytes.
        File.WriteAllText(many, "{" + string.Join(", ", Enumerable.Range(0, KeyValueStore.MaxKeys + 1).Select(i => $"\"k{i}\": 1")) + "}");
        foreach (var (target, reason) in new[] { ("/dev/zero", "not a regular file"), (fifo, "not a regular file"), (huge, "more than the 262,144"),
                     (many, $"more than {KeyValueStore.MaxKeys} keys") })
        {
            // Deletes the link from the round before and not what it points to; in the first round
            // there is nothing to delete, which File.Delete accepts.
            File.Delete(file);
            File.CreateSymbolicLink(file, target);
            var log = new List<string>();
            var logger = new Logger();
            logger.AddSink(log.Add);
            var store = new KeyValueStore(file, logger);
            Assert.Equal(0, store.GetInt("Level"));
            Assert.Contains(reason, Assert.Single(log));
            // Clears whatever the store set aside under a .bad name, so each round starts without
            // leftovers.
            foreach (var aside in Directory.GetFiles(_dir, KeyValueStore.FileName + ".bad*")) File.Delete(aside);
        }
    }
}

namespace Hush.Desktop.Tests;

/// <summary>
/// A second Hush on a data folder another one holds: one line saying so, and play in memory that
/// leaves the holder's progress and log alone. Without a holder the headless tools keep their
/// files in the folder --data-dir names.
/// </summary>
public sealed class SecondInstanceTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("hush-second-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    string[] Entries() => Directory.GetFileSystemEntries(_data).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Headless_autoplay_on_a_held_folder_says_so_and_writes_nothing_there_and_on_a_free_one_keeps_its_files_there()
    {
        File.WriteAllText(Path.Combine(_data, KeyValueStore.FileName), "{ \"Coins\": 70 }");
        string[] args = ["--autoplay", "--headless", "--level", "0", "--data-dir", _data];
        using (var holder = DataFolderLock.TryAcquire(_data, out _))
        {
            Assert.NotNull(holder);
            var (code, output, error) = TestSupport.Run(args);
            Assert.Equal(0, code);
            Assert.Contains("1 passed, 0 failed", output);
            Assert.Equal($"{_data}: another Hush is using this data folder; this one keeps its progress in memory only (nothing is saved)", error.Trim());
            Assert.Equal([DataFolderLock.FileName, KeyValueStore.FileName], Entries());
            Assert.Equal("{ \"Coins\": 70 }", File.ReadAllText(Path.Combine(_data, KeyValueStore.FileName)));
        }

        var (freeCode, _, freeError) = TestSupport.Run(args);
        Assert.Equal(0, freeCode);
        Assert.Equal("", freeError);
        Assert.Equal(["analytics.jsonl", DataFolderLock.FileName, "hush.log", KeyValueStore.FileName], Entries());
    }

    [Fact]
    public void A_soak_too_short_to_finish_a_level_fails_with_the_reason()
    {
        var (code, output, _) = TestSupport.Run("--soak", "0.01", "--data-dir", _data);
        Assert.Equal(1, code);
        Assert.Contains("soak: no level was played to its end in 0.6 s of game time; give it more minutes (a level takes about one)", output);
        Assert.EndsWith("soak failed", output.Trim());
        Assert.Contains(KeyValueStore.FileName, Entries());  // the soak's world played on the folder given
    }
}

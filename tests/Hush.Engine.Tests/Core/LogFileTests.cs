/*
 * Writes through the logger's file sink, directly and by way of a world that logs to its data
 * folder, then reads the files back to check their sizes and lines.
 */
namespace Hush.Engine.Tests.Core;

/// <summary>The log file stays bounded: past its size it moves to its ".1" name and starts again.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Each test instance gets a folder of its own, which Dispose deletes with everything in it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("hush-log-").FullName;
    string LogPath => Path.Combine(_dir, "hush.log");
    string Rotated => Path.Combine(_dir, "hush.1.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_long_session_keeps_the_newest_lines_in_two_files_each_within_the_bound()
    {
        var sink = Logger.FileSink(LogPath, maxBytes: 10_000);
        // Each line is 91 characters plus its line end, over 270,000 bytes in all, so the file is
        // moved aside many times.
        for (int i = 0; i < 3000; i++) sink($"line {i:D5} " + new string('x', 80));

        Assert.InRange(new FileInfo(LogPath).Length, 1, 10_000);
        Assert.InRange(new FileInfo(Rotated).Length, 9_000, 10_000);
        // Together they hold an unbroken run of the newest lines, ending with the last one.
        var lines = File.ReadAllLines(Rotated).Concat(File.ReadAllLines(LogPath)).ToArray();
        // With n lines left, the first must be number 3000 - n: 200 lines would have to start at
        // 2800 and run on without a gap.
        for (int k = 0; k < lines.Length; k++)
            Assert.StartsWith($"line {3000 - lines.Length + k:D5} ", lines[k]);
    }

    [Fact]
    public void A_file_left_full_by_an_earlier_run_is_moved_aside_at_the_first_line()
    {
        // 10,001 bytes with the line end, so already past the bound before the sink writes.
        File.WriteAllText(LogPath, new string('o', 10_000) + "\n");
        File.WriteAllText(Rotated, "oldest\n");
        Logger.FileSink(LogPath, maxBytes: 10_000)("first line of this run");

        Assert.Equal(["first line of this run"], File.ReadAllLines(LogPath));
        // The full length shows that the old log moved whole and replaced "oldest".
        Assert.Equal(10_001, new FileInfo(Rotated).Length);
    }

    [Fact]
    public void A_world_with_a_data_folder_logs_into_hush_log_there()
    {
        using (var world = new World(new WorldOptions { UserDataPath = _dir, LogToFile = true }))
            world.Logger.Write("hello");
        Assert.Equal(["hello"], File.ReadAllLines(LogPath));
    }
}

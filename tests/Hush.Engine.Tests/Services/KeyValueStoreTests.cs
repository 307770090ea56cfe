/*
 * Checks how KeyValueStore loads, keeps and saves integer progress values in a JSON file, above
 * all when the disk or the file is faulty. Most tests put files or folders in place first, then
 * start a host, which loads the store, and read its values and log lines. SetInt changes memory,
 * and the end of a frame (or Flush on a bare store) writes the file through a temporary one. The
 * rules under test are that unreadable data is set aside and not overwritten, that play goes on in
 * memory, and that a lasting fault is logged once.
 */
using System.Text.Json;

namespace Hush.Engine.Tests.Services;

public class KeyValueStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-store-" + Path.GetRandomFileName());
    /// <summary>
    /// Hosts made by Start, kept so that Dispose can close them before their folder is deleted.
    /// </summary>
    readonly List<HeadlessHost> _hosts = new();

    /// <summary>
    /// The folder has to exist up front, because tests write files into it before a host starts.
    /// </summary>
    public KeyValueStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    string FilePath => Path.Combine(_dir, KeyValueStore.FileName);

    HeadlessHost Start()
    {
        var host = new HeadlessHost(userDataPath: _dir);
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Deserializing to int values makes this throw if the store wrote anything but a flat object
    /// of integers.
    /// </summary>
    Dictionary<string, int> ReadFile() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;

    /// <summary>
    /// Pairs of a label and a file content. The label serves just to tell the cases apart in test
    /// output; the content is what the store must refuse as a whole.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "corrupt", "\u0001\u0002 this is not JSON" },
        { "truncated", "{\n  \"Level\": 3,\n  \"Coins\": 12" },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
        { "not an integer", "{ \"Level\": 3, \"Coins\": 1.5 }" },
        { "zero-filled", "\0\0\0\0\0\0\0\0" },  // what a crash can leave on some file systems
        { "blank", " \n\t\n" },
        { "a text value", "{ \"Level\": \"3\" }" },
        { "a switch as true", "{ \"Sounds\": true }" },
        { "a null value", "{ \"Coins\": null }" },
        { "a nested object", "{ \"Level\": { \"value\": 3 } }" },
        { "beyond 32 bits", "{ \"Coins\": 3000000000 }" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_moved_aside_intact_reported_once_and_play_starts_from_defaults(string kind, string content)
    {
        File.WriteAllText(FilePath, content);
        var host = Start();
        var store = host.World.Store;

        Assert.Empty(store.Values);  // nothing half-read: "Level" 3 before the fault is dropped too
        Assert.Equal(0, store.GetInt("Level"));
        // The key is absent, so the caller's own default of 1 comes back instead of 0.
        Assert.Equal(1, store.GetInt("Sounds", 1));
        Assert.False(File.Exists(FilePath), kind);
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        var line = Assert.Single(host.LogLines);
        Assert.StartsWith(FilePath + ": unreadable progress file (", line);
        Assert.EndsWith("moved aside to progress.json.bad, starting from defaults", line);

        // The next save must create a fresh file holding the new value alone, and leave the one
        // set aside as it was.
        store.SetInt("Level", 1);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["Level"] = 1 }, ReadFile());
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_unreadable_file_does_not_replace_what_already_holds_the_aside_name(bool folder)
    {
        // A folder occupies the name just as a file does, so both cases must lead to the next
        // name, ending in .bad1.
        if (folder) Directory.CreateDirectory(FilePath + ".bad");
        else File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath, "second");
        var host = Start();
        if (!folder) Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".bad1"));
        Assert.Contains("moved aside to progress.json.bad1", Assert.Single(host.LogLines));
    }

    [Fact]
    public void A_byte_order_mark_left_by_a_text_editor_does_not_make_a_good_file_unreadable()
    {
        // Writing raw bytes puts the mark on disk exactly; File.WriteAllText writes none by
        // default.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{ \"Level\": 3 }"u8]);
        var host = Start();
        Assert.Equal(3, host.World.Store.GetInt("Level"));
        Assert.Empty(host.LogLines);
    }

    [Theory]
    [InlineData("{ \"Level\": 9, \"Coins\": 9 }")]  // complete, but never renamed into place
    [InlineData("{ \"Level\": 9, \"Co")]             // cut off mid-write
    public void A_temporary_file_left_by_an_interrupted_write_is_never_read_and_the_next_save_replaces_it(string leftover)
    {
        File.WriteAllText(FilePath, "{ \"Level\": 3 }");
        File.WriteAllText(FilePath + ".tmp", leftover);
        var host = Start();
        // Level is 3 and not 9 even when the leftover is complete JSON, so the temporary file is
        // not taken for newer progress.
        Assert.Equal(new Dictionary<string, int> { ["Level"] = 3 }, host.World.Store.Values);
        Assert.Empty(host.LogLines);

        host.World.Store.SetInt("Coins", 1);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 1, ["Level"] = 3 }, ReadFile());
        // Saving goes through this same name and then renames it, so the leftover is used up
        // rather than left lying beside the file.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(1)]             // a passing lock: the file can be moved aside by the time of the save
    [InlineData(int.MaxValue)]  // it never can: nothing is written over it
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_written_over(int failedMoves)
    {
        File.WriteAllText(FilePath, "{ \"Level\": 3, \"Coi");
        var lines = new List<string>();
        var log = new Logger();
        log.AddSink(lines.Add);
        int moves = 0;
        // Replaces the file move with one that fails a set number of times. With failedMoves 1,
        // call 0 throws and call 1 really moves the file; with int.MaxValue each call throws.
        var store = new KeyValueStore(FilePath, log, (from, to) =>
        {
            if (moves++ < failedMoves) throw new IOException("the file is in use");
            File.Move(from, to);
        });

        // The constructor already loads the file and tries the move, so the warning is there
        // before the first save.
        var line = Assert.Single(lines);
        Assert.StartsWith(FilePath + ": unreadable progress file (broken JSON", line);
        Assert.Contains("cannot be moved aside (the file is in use), so it is kept and nothing is saved until it can be", line);
        Assert.DoesNotContain("moved aside to", line);
        Assert.Empty(store.Values);

        // Saves 11, 12 and 13 in turn. When the move has failed just once, a flush moves the bad
        // file aside and then writes; otherwise these flushes write nothing and add no log line.
        for (int save = 1; save <= 3; save++)
        {
            store.SetInt("Level", 10 + save);
            store.Flush();
        }
        Assert.Equal(13, store.GetInt("Level"));  // play goes on in memory
        if (failedMoves == 1)
        {
            Assert.Equal("{ \"Level\": 3, \"Coi", File.ReadAllText(FilePath + ".bad"));
            Assert.Equal(new Dictionary<string, int> { ["Level"] = 13 }, ReadFile());
            Assert.Equal(FilePath + ": the unreadable progress file is moved aside to progress.json.bad; saving again", lines[1]);
            Assert.Equal(2, lines.Count);
        }
        else
        {
            Assert.Equal("{ \"Level\": 3, \"Coi", File.ReadAllText(FilePath));
            // The folder still holds the single original file: no temporary file and no partial
            // copy was left by the refused saves.
            Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
            Assert.Single(lines);
        }
    }

    [Theory]
    [InlineData("a path under a regular file")]
    [InlineData("a file where the folder should be")]
    public void A_data_folder_that_cannot_be_made_lets_play_go_on_in_memory_with_one_warning(string kind)
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // The blocker is a regular file, so a folder can be made neither beneath it nor in its
        // place.
        string folder = kind == "a path under a regular file" ? Path.Combine(blocker, "Hush") : blocker;
        var host = new HeadlessHost(userDataPath: folder);

        var line = Assert.Single(host.LogLines);
        Assert.StartsWith(folder + ": cannot use the data folder (", line);
        Assert.EndsWith("); play goes on without saving", line);
        Assert.Equal("", host.World.AppState.UserDataPath);
        host.World.Store.SetInt("Level", 2);
        // The end of a frame, a pause and the shutdown are all occasions to save; none of them may
        // add a second warning.
        host.Step();
        host.World.RaisePause(true);
        host.Dispose();
        // The values live in memory, so they can still be read after the host is disposed.
        Assert.Equal(2, host.World.Store.GetInt("Level"));
        Assert.Single(host.LogLines);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData(KeyValueStore.FileName + ".tmp")]  // the temporary file cannot be made
    [InlineData(KeyValueStore.FileName)]           // the file cannot be replaced
    public void A_save_that_fails_warns_once_keeps_what_is_on_disk_and_is_tried_again_at_the_next_save(string obstructed)
    {
        // When the obstruction takes the place of the progress file itself, there is nothing to
        // load and Level starts at 0; otherwise a good file with Level 3 is there first.
        bool fileReadable = obstructed != KeyValueStore.FileName;
        if (fileReadable) File.WriteAllText(FilePath, "{ \"Level\": 3 }");
        string obstruction = Path.Combine(_dir, obstructed);
        // The inner folder makes the obstruction non-empty, so a plain non-recursive delete cannot
        // clear it out of the way.
        Directory.CreateDirectory(Path.Combine(obstruction, "inside"));
        var host = Start();
        var store = host.World.Store;
        Assert.Equal(fileReadable ? 3 : 0, store.GetInt("Level"));

        for (int frame = 1; frame <= 3; frame++)
        {
            store.SetInt("Level", 10 + frame);
            host.Step();
        }
        // A pause asks for one more save; it fails like the three before it and must stay as
        // quiet.
        host.World.RaisePause(true);
        var warning = Assert.Single(host.LogLines);
        Assert.StartsWith(FilePath + ": cannot save progress (", warning);
        Assert.EndsWith("); play goes on, and the next save tries again", warning);
        Assert.Equal(13, store.GetInt("Level"));
        // A failed save must not damage the older file: memory is at 13 while the disk still says
        // 3.
        if (fileReadable) Assert.Equal(3, ReadFile()["Level"]);
        Assert.True(Directory.Exists(Path.Combine(obstruction, "inside")));

        Directory.Delete(obstruction, recursive: true);
        // Changing Coins alone is enough to bring Level 13 to disk as well, since a save writes
        // the full set of values.
        store.SetInt("Coins", 5);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 5, ["Level"] = 13 }, ReadFile());
        // Recovery is logged once, which makes two lines in all: the warning and this one.
        Assert.Equal(FilePath + ": progress saved again", host.LogLines[^1]);
        Assert.Equal(2, host.LogLines.Count);
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_kept_and_values_reach_the_file_at_the_end_of_the_frame()
    {
        File.WriteAllText(FilePath, "{ \"Level\": 3, \"FromAnotherVersion\": 7 }");
        var host = Start();
        Assert.Equal(3, host.World.Store.GetInt("Level"));

        host.World.Store.SetInt("Level", 4);
        // SetInt alone leaves the file as it was; the step that follows writes it.
        Assert.Equal(3, ReadFile()["Level"]);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["FromAnotherVersion"] = 7, ["Level"] = 4 }, ReadFile());
        Assert.Empty(host.LogLines);
        // After a successful save the temporary file is gone, having been renamed into place.
        Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}

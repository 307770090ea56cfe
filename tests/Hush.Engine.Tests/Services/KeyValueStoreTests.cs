using System.Text.Json;

namespace Hush.Engine.Tests.Services;

public class KeyValueStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-store-" + Path.GetRandomFileName());
    readonly List<HeadlessHost> _hosts = new();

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

    Dictionary<string, int> ReadFile() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;

    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "corrupt", "\u0001\u0002 this is not JSON" },
        { "truncated", "{\n  \"Level\": 3,\n  \"Coins\": 12" },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
        { "not an integer", "{ \"Level\": 3, \"Coins\": 1.5 }" },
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
        Assert.Equal(1, store.GetInt("Sounds", 1));
        Assert.False(File.Exists(FilePath), kind);
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        var line = Assert.Single(host.LogLines);
        Assert.StartsWith(FilePath + ": unreadable progress file (", line);
        Assert.EndsWith("moved aside to progress.json.bad, starting from defaults", line);

        store.SetInt("Level", 1);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["Level"] = 1 }, ReadFile());
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath, "second");
        var host = Start();
        Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".bad1"));
        Assert.Contains("moved aside to progress.json.bad1", Assert.Single(host.LogLines));
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_kept_and_values_reach_the_file_at_the_end_of_the_frame()
    {
        File.WriteAllText(FilePath, "{ \"Level\": 3, \"FromAnotherVersion\": 7 }");
        var host = Start();
        Assert.Equal(3, host.World.Store.GetInt("Level"));

        host.World.Store.SetInt("Level", 4);
        Assert.Equal(3, ReadFile()["Level"]);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["FromAnotherVersion"] = 7, ["Level"] = 4 }, ReadFile());
        Assert.Empty(host.LogLines);
        Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}

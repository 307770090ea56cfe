using System.Text.Json;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public class SavesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case from
    /// reading a file another has written.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-saves-" + Path.GetRandomFileName());
    readonly List<HeadlessHost> _running = new();

    public SavesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The hosts go first because they were started on this folder; it is deleted only once
        // they are down.
        foreach (var h in _running) h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    string FilePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>A fresh process on the data folder: a new world, the progress record read from its store.</summary>
    HeadlessHost StartProcess()
    {
        var host = new HeadlessHost(userDataPath: _dir);
        _running.Add(host);
        // Saves is static, so without the reload a second start in the same test would see the
        // values the first one left in memory.
        Saves.Reload();
        return host;
    }

    /// <summary>The process ends with no quit, pause or focus event and no teardown.</summary>
    void Kill(HeadlessHost host) => _running.Remove(host);

    static readonly string[] ProgressKeys = ["Level", "GamesCount", "Location", "Coins", "Sounds", "Vibro"];

    // The six progress keys as the file holds them; the same file also carries the meta game's keys
    // (stars, statistics), written beside them at a level's end.
    Dictionary<string, int>? ReadFile()
    {
        if (!File.Exists(FilePath)) return null;
        var all = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;
        var progress = new Dictionary<string, int>();
        foreach (var key in ProgressKeys) if (all.TryGetValue(key, out int v)) progress[key] = v;
        return progress;
    }

    /// <summary>
    /// Switches are stored as the numbers 1 and 0. Dictionaries are compared by key and value, so
    /// order is free but a missing or extra key fails.
    /// </summary>
    static Dictionary<string, int> Stored(int level, int games, int location, int coins, int sounds, int vibro) => new()
    {
        ["Level"] = level, ["GamesCount"] = games, ["Location"] = location, ["Coins"] = coins, ["Sounds"] = sounds, ["Vibro"] = vibro,
    };

    public static TheoryData<string, bool> Events => new()
    {
        { "pause", true }, { "resume", false }, { "focus loss", true }, { "focus gain", false }, { "quit", true },
    };

    static void Raise(World world, string ev)
    {
        switch (ev)
        {
            case "pause": world.RaisePause(true); break;
            case "resume": world.RaisePause(false); break;
            case "focus loss": world.RaiseFocus(false); break;
            case "focus gain": world.RaiseFocus(true); break;
            case "quit": world.RaiseQuit(); break;
            default: throw new ArgumentException(ev);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void First_run_starts_from_defaults_and_only_pause_focus_loss_or_quit_write_them(string ev, bool writes)
    {
        var host = StartProcess();
        Assert.Equal((0, 0, 0, 0, true, true), (Saves.Level, Saves.GamesCount, Saves.Location, Saves.Coins, Saves.Sounds, Saves.Vibro));
        Saves.Coins = 5;
        host.Step(10);
        // Ten frames after the change there is still no file: changing a value does not write it.
        Assert.Null(ReadFile());

        Raise(host.World, ev);
        host.Step();
        Assert.Equal(writes ? Stored(0, 0, 0, 5, 1, 1) : null, ReadFile());
    }

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 0, false, false)]
    [InlineData(-1, 7, false, false)]
    public void Stored_values_load_as_stored_and_a_switch_is_on_only_for_exactly_1(int sounds, int vibro, bool soundsOn, bool vibroOn)
    {
        File.WriteAllText(FilePath, JsonSerializer.Serialize(Stored(12, -3, 40, 250, sounds, vibro)));
        var host = StartProcess();
        Assert.Equal((12, -3, 40, 250), (Saves.Level, Saves.GamesCount, Saves.Location, Saves.Coins));
        Assert.Equal((soundsOn, vibroOn), (Saves.Sounds, Saves.Vibro));

        host.World.RaisePause(true);
        // Saving writes the switch back as 0 or 1, so a stored -1 loads as off and returns to the
        // file as 0.
        Assert.Equal(Stored(12, -3, 40, 250, soundsOn ? 1 : 0, vibroOn ? 1 : 0), ReadFile());
    }

    [Fact]
    public void A_save_keeps_keys_the_game_does_not_know()
    {
        var stored = Stored(2, 3, 2, 40, 1, 0);
        stored["FromANewerVersion"] = 7;
        File.WriteAllText(FilePath, JsonSerializer.Serialize(stored));
        var host = StartProcess();
        Saves.Coins += 5;
        host.World.RaisePause(true);
        var file = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;
        Assert.Equal(7, file["FromANewerVersion"]);
        Assert.Equal(45, file["Coins"]);
    }

    [Fact]
    public void Progress_reaches_the_file_at_the_next_pause_and_is_lost_if_the_process_dies_before_it()
    {
        var first = StartProcess();
        // This pause writes the defaults, so the later check compares against an existing file
        // that lacks the new progress.
        first.World.RaisePause(true);
        first.World.RaisePause(false);
        // A completed level: Next credits the reward and moves on; then the process is killed.
        Saves.Coins += 10;
        Saves.Level++;
        Saves.Location++;
        first.Step(120);
        Assert.Equal(Stored(0, 0, 0, 0, 1, 1), ReadFile());
        Kill(first);

        var second = StartProcess();
        Assert.Equal((0, 0, 0), (Saves.Level, Saves.Location, Saves.Coins));
        Saves.GamesCount++;
        Saves.Coins += 10;
        Saves.Level++;
        Saves.Location++;
        Saves.Sounds = false;
        second.World.RaisePause(true);
        Assert.Equal(Stored(1, 1, 1, 10, 0, 1), ReadFile());
    }

    /// <summary>
    /// The process dies with a scene loaded: the file stays as it is now. The host is still torn down
    /// (its scene subscribed itself to static callback lists that would answer in later tests), and
    /// whatever the teardown saves is put back to what a crash would have left.
    /// </summary>
    void Crash(HeadlessHost host)
    {
        byte[]? left = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
        _running.Remove(host);
        host.Dispose();
        if (left != null) File.WriteAllBytes(FilePath, left);
        else File.Delete(FilePath);
    }

    /// <summary>Taps the centre of a UI element of the loaded scene.</summary>
    static void Tap(HeadlessHost host, Entity scene, string path) =>
        host.Tap(scene.Transform.Find(path)!.Entity.GetComponent<UIRect>()!.ScreenRect.Center);

    [Fact]
    public void A_won_level_reaches_the_file_at_Next_and_survives_a_crash_before_any_pause()
    {
        var first = StartProcess();
        var scene = first.LoadScene();
        first.Step(30);
        Assert.Null(ReadFile());  // loading and the menu write nothing on a first run

        Saves.Coins += 15;  // coins collected during the level
        Interface.Instance!.Windows.Complete.Show();
        first.StepSeconds(1.1f);
        Tap(first, scene, "UI/Windows/Complete/Panel/Next");
        Assert.Equal(Stored(1, 0, 1, 25, 1, 1), ReadFile());
        Crash(first);

        var second = StartProcess();
        Assert.Equal((1, 1, 25), (Saves.Level, Saves.Location, Saves.Coins));
    }

    [Theory]
    [InlineData("fail window")]
    [InlineData("restart from the fail window")]
    [InlineData("restart from the pause menu")]
    public void A_failed_or_abandoned_attempt_keeps_its_coins_in_the_file_and_the_progress_unchanged(string end)
    {
        File.WriteAllText(FilePath, JsonSerializer.Serialize(Stored(3, 5, 3, 40, 1, 1)));
        var first = StartProcess();
        var scene = first.LoadScene();
        first.Step();
        Saves.GamesCount++;
        Saves.Coins += 20;  // coins collected during the attempt
        switch (end)
        {
            case "fail window":
                Interface.Instance!.Windows.Fail.Show();
                first.Step();
                break;
            case "restart from the fail window":
                Interface.Instance!.Windows.Fail.Show();
                first.StepSeconds(1.6f);
                Saves.Coins += 10;  // a coin still flying to the fallen player lands before Restart
                Tap(first, scene, "UI/Windows/Fail/Panel/Restart");
                break;
            default:
                PauseMenu.Instance!.Pause();
                first.Step();
                Tap(first, scene, "Pause/Content/Panel/Main/Restart");
                break;
        }
        int coins = end == "restart from the fail window" ? 70 : 60;
        Assert.Equal(Stored(3, 6, 3, coins, 1, 1), ReadFile());
        Crash(first);

        StartProcess();
        Assert.Equal((3, 3, coins), (Saves.Level, Saves.Location, Saves.Coins));
    }

    [Fact]
    public void One_persistent_companion_is_made_per_process_and_saves_when_destroyed()
    {
        var host = StartProcess();
        GameStatusHelper.Create();
        var helpers = host.World.Scene.FindAll<GameStatusHelper>();
        var companion = Assert.Single(helpers).Entity;
        Assert.Equal("[Orlam/Saves.Helper]", companion.Name);
        Assert.Single(companion.Components);
        Assert.True(GameStatusHelper.Created);

        host.World.Scene.Clear();
        host.Step();
        Assert.True(companion.IsAlive());
        // Clearing the scene neither destroys the companion nor makes it save.
        Assert.Null(ReadFile());

        Saves.Level = 3;
        companion.Destroy();
        host.Step();
        // No pause, focus or quit event was raised, so this write comes from the destruction
        // alone.
        Assert.Equal(3, ReadFile()!["Level"]);

        GameStatusHelper.Create();  // Created is never reset: a destroyed companion is not made again
        Assert.Empty(host.World.Scene.FindAll<GameStatusHelper>());
    }
}

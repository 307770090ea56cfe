using System.Text;
using Hush.Autoplay;
using Tidewright.Saves;

namespace Hush.Authoring.Tests;

/// <summary>The user levels of a data folder: their list with proof results, and playing one through the game's map.</summary>
public sealed class UserLevelsTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("hush-user-levels-").FullName;
    static readonly string ShippedFirst = Path.Combine(LevelDocument.ShippedAssets.Root, "Levels", "Level_0.json");

    public void Dispose()
    {
        UserLevelRun.Levels = null;
        UserLevelRun.OpenEditor = null;
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    string Level(string name, string json)
    {
        string file = Path.Combine(UserLevels.Folder(_data), name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    static void Record(string file, bool proven, string summary, bool playable, string? hash = null) =>
        new ProofRecord(hash ?? ProofRecord.Hash(File.ReadAllBytes(file)), proven, summary, playable).Save(file);

    /// <summary>One level of every kind: the shipped first level (its bytes) under several names and records.</summary>
    void Shelf()
    {
        string level = File.ReadAllText(ShippedFirst);
        Record(Level("Good", level), true, "proven: 12.5 s of play, 3 coins, noticed 0 times (2.0 s to prove)", true);
        Record(Level("Unmarked", level), true, "proven: 12.5 s of play, 3 coins, noticed 0 times (2.0 s to prove)", false);
        Record(Level("Failed", level), false, "not proven: Paths/Patrol_A/Zombie_0: walled in", false);
        Level("Sketch", level);
        Record(Level("Edited", level), true, "proven: 1.0 s of play, 0 coins, noticed 0 times (1.0 s to prove)", true, hash: ProofRecord.Hash([1, 2, 3]));
        Record(Level("Damaged", "{ \"name\": \"Level_0\", \"children\": [ {"), true, "proven: 1.0 s of play, 0 coins, noticed 0 times", true);
        // a record cannot vouch for a file the game would refuse
        Record(Level("Hostile", level.Replace("\"children\": [", "\"children\": [ { \"template\": \"../../../etc/passwd\", \"name\": \"X\" },", StringComparison.Ordinal)),
            true, "proven: 1.0 s of play", true);
    }

    [Fact]
    public void The_list_shows_each_levels_proof_and_only_a_proven_marked_unchanged_level_is_playable()
    {
        Shelf();
        var shelf = new UserLevelShelf(_data);
        var list = shelf.List();
        Assert.Equal(["Damaged", "Edited", "Failed", "Good", "Hostile", "Sketch", "Unmarked"], list.Select(l => l.Name));
        var by = list.ToDictionary(l => l.Name);
        Assert.Equal(new UserLevel("Good", UserLevelProof.Proven, "12.5 s of play, 3 coins, noticed 0 times", true), by["Good"]);
        Assert.Equal(new UserLevel("Unmarked", UserLevelProof.Proven, "12.5 s of play, 3 coins, noticed 0 times", false), by["Unmarked"]);
        Assert.Equal(new UserLevel("Failed", UserLevelProof.NotProven, "Paths/Patrol_A/Zombie_0: walled in", false), by["Failed"]);
        Assert.Equal((UserLevelProof.NeverProven, false), (by["Sketch"].Proof, by["Sketch"].Playable));
        Assert.Equal((UserLevelProof.Changed, false), (by["Edited"].Proof, by["Edited"].Playable));
        foreach (var broken in new[] { by["Damaged"], by["Hostile"] })
        {
            Assert.Equal((UserLevelProof.Broken, false), (broken.Proof, broken.Playable));
            Assert.StartsWith(broken.Name + ".json: ", broken.Detail);
            Assert.DoesNotContain('\n', broken.Detail);
        }

        Assert.NotNull(shelf.Read("Good", out _));
        foreach (string name in new[] { "Unmarked", "Failed", "Sketch", "Edited", "Damaged", "Hostile", "../Good", "Missing" })
        {
            Assert.Null(shelf.Read(name, out string problem));
            Assert.Contains(".json: ", problem);
        }
    }

    [Fact]
    public void A_playable_level_is_played_from_the_map_and_Next_leaves_the_progression_alone()
    {
        Shelf();
        UserLevelRun.Levels = new UserLevelShelf(_data);
        using var host = AutoplayRunner.StartWorld(level: 5, new AutoplayOptions(), _data);
        var meta = MetaScreens.Instance!;
        Assert.DoesNotContain(meta.Map.Buttons, b => b.Entity.Name == "EDITOR");  // no editor hook in tests
        meta.Open(meta.Map);
        meta.Map.Buttons.Single(b => b.Entity.Name == "USER LEVELS").Click();
        Assert.Same(meta.UserLevels, meta.OpenPage);
        var rows = meta.UserLevels.Buttons.Where(b => b.Entity.Name.StartsWith("Row_", StringComparison.Ordinal) && b.Entity.ActiveInHierarchy).ToList();
        Assert.Equal(UserLevelsPage.RowsPerPage, rows.Count);
        // sorted: Damaged, Edited, Failed, Good on the first page; only Good can be picked
        Assert.Equal([false, false, false, true], rows.Select(r => r.Interactable));
        Assert.Equal("PLAYABLE", rows[3].Transform.Find("State")!.Entity.GetComponent<UIText>()!.Text);

        // a row that is not playable does nothing, and neither does asking for it directly
        rows[2].Click();
        Assert.False(UserLevelRun.Play(meta.UserLevels.Levels.Single(l => l.Name == "Unmarked")));
        Assert.Same(meta.UserLevels, meta.OpenPage);
        Assert.False(UserLevelRun.Active);

        int level = Saves.Level, location = Saves.Location, coins = Saves.Coins;
        // by keys: the highlight starts on the first row that can be picked, Enter plays it
        Assert.Same(rows[3], meta.Focused);
        host.World.Input.SetKey(Key.Enter, true);
        host.Step();
        host.World.Input.SetKey(Key.Enter, false);
        host.Step();
        Assert.True(UserLevelRun.Active);
        Assert.False(meta.IsOpen);
        Assert.Equal("Level_0", Map.Instance!.CurrentLevel!.Entity.Name);  // the user's copy of the first level
        Assert.Contains(World.Current.Scene.FindAll<UIText>(), t => t.Text == "GOOD");

        var played = AutoplayRunner.PlaySession(host, 1).Single();
        Assert.True(played.Won, played.Row);
        Assert.False(UserLevelRun.Active);
        Assert.Equal("Level_5", Map.Instance!.CurrentLevel!.Entity.Name);
        Assert.Equal((level, location, coins + played.Coins), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(0, MetaGame.Instance!.Progress.BestStars(0));  // the copy earns the shipped level no stars
    }

    [Fact]
    public void The_EDITOR_entry_is_there_only_with_the_programs_hook_and_opens_the_editor()
    {
        int opened = 0;
        UserLevelRun.OpenEditor = () => opened++;
        using var host = AutoplayRunner.StartWorld(level: 0, new AutoplayOptions(), _data);
        var map = MetaScreens.Instance!.Map;
        MetaScreens.Instance.Open(map);
        Assert.DoesNotContain(map.Buttons, b => b.Entity.Name == "USER LEVELS");  // no list registered
        map.Buttons.Single(b => b.Entity.Name == "EDITOR").Click();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void The_editor_keeps_the_proof_of_the_saved_file_for_the_list()
    {
        string file = Level("Copy", File.ReadAllText(ShippedFirst));
        var editor = LevelEditor.Open(file, out _);
        var prover = new BackgroundProofRunner();
        var ui = new ScriptedEditor(new EditorController(editor, prover));
        void Prove()
        {
            ui.Click(ui.Button("prove"));
            prover.Wait();
            ui.Frame();
            Assert.True(ui.Controller.LastProof!.Proven, ui.Controller.LastProof.Summary);
        }
        UserLevel Listed() => new UserLevelShelf(_data).List().Single();
        ui.Frame();
        Prove();
        // the file as written by hand holds other bytes than the editor proved: nothing is recorded for it
        Assert.Equal(UserLevelProof.NeverProven, Listed().Proof);

        // marking saves the proven bytes; proving the saved file again keeps the mark
        ui.Click(ui.Button("playable"));
        Assert.True(Listed().Playable);
        Prove();
        Assert.Equal(UserLevelProof.Proven, Listed().Proof);
        Assert.Contains(" coins, noticed ", Listed().Detail);
        Assert.True(Listed().Playable);

        // an edit saved and proven again is recorded, unmarked until marked anew
        ui.Click(ui.Palette("Crate"));
        ui.Click(ui.At(-3, -2));
        ui.Key(EditorKey.Escape);
        ui.Key(EditorKey.S, ctrl: true);
        Assert.Equal(UserLevelProof.Changed, Listed().Proof);
        Prove();
        Assert.Equal((UserLevelProof.Proven, false), (Listed().Proof, Listed().Playable));
    }
}

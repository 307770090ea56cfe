/*
 * Starts the game headlessly on a chosen saved location and checks which level template Map loads,
 * how the instance is placed and what it lists, and what happens while one level replaces another.
 * The action given to GameRun.Start prepares Saves for the run; tests that need other levels or
 * another draw range edit an AssetCopy and pass its root. Map, Interface, Player and Saves are
 * reached through static members, so a run is disposed before the next one starts. LoadLevel makes
 * the new level current at once, while the old one lasts until the frame ends, so several tests
 * step the host between loading and checking.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class LevelLoadingTests
{
    /// <summary>
    /// Position and rotation are non-zero so that a reset shows, and the scale is not 1 so that
    /// keeping it shows. Asleep is an inactive enemy that also carries Loot, so one entity tests
    /// both lists; Bag and Zed2 sit one level deeper, so the search must go below direct children.
    /// </summary>
    const string Fixture = """
    { "name": "Level_3", "position": [5, 0, 3], "rotation": [0, 45, 0], "scale": [2, 2, 2],
      "components": [ { "type": "Level" } ],
      "children": [
        { "name": "Zed", "template": "Prefabs/Enemies/Zombie" },
        { "name": "Asleep", "template": "Prefabs/Enemies/Zombie", "active": false, "components": [ { "type": "Loot" } ] },
        { "name": "Group", "children": [ { "name": "Bag", "components": [ { "type": "Loot" } ] },
                                         { "name": "Zed2", "template": "Prefabs/Enemies/Soldier" } ] },
        { "name": "OffFinish", "active": false, "components": [ { "type": "Finish" } ] } ] }
    """;

    // The shipped levels' enemies may log about state behaviours of other parts of the game; only the loading lines count here.
    static IEnumerable<string> LevelLines(GameRun run) => run.Host.LogLines.Where(l => !l.Contains("no state behaviour class is named", StringComparison.Ordinal));

    [Fact]
    public void A_first_start_loads_template_0_in_the_menu_with_the_coin_label_drawn()
    {
        using var run = GameRun.Start(() => Saves.Coins = 12345);
        Assert.Equal(0, run.LevelNumber);
        Assert.Same(run.Find("Map").Transform, run.Level.Transform.Parent);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.True(run.Find("UI/Windows/Menu").ActiveInHierarchy);
        Assert.False(run.Find("UI/Windows/Complete").ActiveSelf);
        Assert.Equal("12345", run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
        // The label counts from one: template 0 is shown as level 1.
        Assert.Equal("LEVEL 1", run.Find("UI/Windows/Menu/Level").GetComponent<UIText>()!.Text);
        Assert.Null(DebugPanel.Instance);
        Assert.Equal(60, App.TargetFrameRate);
        Assert.NotNull(run.Level.Bunker);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_location_without_a_template_draws_from_the_range_and_keeps_the_location(int seed)
    {
        using var run = GameRun.Start(() => Saves.Location = 99, seed: seed);
        // InRange includes both ends. The scene's _levelRange is [0, 3] with its upper end left
        // out, so the draw gives 0, 1 or 2.
        Assert.InRange(run.LevelNumber, 0, 2);
        Assert.Equal(99, Saves.Location);
    }

    [Fact]
    public void The_draw_covers_the_whole_range_over_seeds()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Disposed at the end of each pass, so no two runs share the static game state.
            using var run = GameRun.Start(() => Saves.Location = 99, seed: seed);
            seen.Add(run.LevelNumber);
        }
        // Exact equality checks both sides: each number turns up, and 3 never does.
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void The_instance_is_placed_at_zero_keeping_its_scale_and_lists_only_active_enemies_and_loot()
    {
        // Declared before the run, so it is disposed after it: the files outlive the game that
        // reads them.
        using var assets = new AssetCopy().Write("Levels/Level_3.json", Fixture);
        using var run = GameRun.Start(() => Saves.Location = 3, assets.Root);
        var t = run.Level.Transform;
        // The template's position (5, 0, 3) and its 45 degree turn become zero; only the scale of
        // 2 remains.
        Assert.Equal((Vector3.Zero, Vector3.Zero, new Vector3(2, 2, 2)), (t.LocalPosition, t.LocalEulerAngles, t.LocalScale));
        Assert.Equal(["Zed", "Zed2"], run.Level.AllEnemies.Select(e => e.Name));
        Assert.Equal(["Bag"], run.Level.AllLoot.Select(l => l.Name));
        Assert.Null(run.Level.Bunker);  // the only Finish is inactive
    }

    // After the last level the same template loads again, its finish where the old one was: the old
    // player, still standing in it until the end of the frame, must not complete the new level unplayed.
    [Fact]
    public void Reloading_the_same_level_is_not_completed_by_the_old_player_in_its_finish()
    {
        using var run = GameRun.Start(() => Saves.Location = 2);
        run.Host.Step();
        var old = run.Level;
        global::Player.Instance!.Transform.Position = old.Bunker!.Transform.Position;
        // Counted before the reload, since the old level's enemies go away with it. The same
        // template must give the same number again.
        int enemies = old.AllEnemies.Count;
        Map.Instance!.LoadLevel();
        // Long enough for a wrongly triggered win to show, and for enemies to leave Patrol if the
        // old player disturbed them.
        run.Host.StepSeconds(1.5f);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Assert.False(Interface.Instance.Windows.Complete.Opened);
        Assert.Equal(enemies, run.Level.AllEnemies.Count);
        Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
    }

    // The same in the frame a level replaces another: the old player, standing where an enemy of
    // the new level patrols, must not strike it before the old level is gone.
    [Fact]
    public void A_new_level_loses_no_enemy_to_the_player_of_the_level_it_replaces()
    {
        using var run = GameRun.Start(() => Saves.Location = 2);
        run.Host.Step();
        // ToList takes the positions now; a lazy query would read them later, from enemies already
        // destroyed.
        var spots = run.Level.AllEnemies.Select(e => (e.Transform.Position, e.Transform.Forward)).ToList();
        // Level 1 is loaded in between, so that level 2 arrives as a replacement with a foreign
        // player still present.
        Saves.Location = 1;
        Map.Instance!.LoadLevel();
        run.Host.Step();
        foreach (var (at, forward) in spots)
        {
            // Places the player 0.6 behind the enemy's back: for an enemy at the origin facing (0,
            // 0, 1) that is (0, 0, -0.6).
            global::Player.Instance!.Transform.Position = at - forward * 0.6f;
            Saves.Location = 2;
            Map.Instance!.LoadLevel();
            run.Host.StepSeconds(1);
            Assert.All(run.Level.AllEnemies, e => Assert.Equal(EnemyCore.Status.Patrol, e.MyStatus));
            Assert.Equal(spots.Count, run.Level.AllEnemies.Count);
            // Back to level 1, so the next spot is tried from the same starting state.
            Saves.Location = 1;
            Map.Instance!.LoadLevel();
            run.Host.Step();
        }
    }

    [Fact]
    public void The_old_level_still_exists_during_the_load_event_and_is_gone_the_next_frame()
    {
        using var run = GameRun.Start();
        run.Host.Step();  // the level starts, so it subscribes
        var old = run.Level;
        bool oldAliveDuringEvent = false, newIsCurrent = false;
        void OnLoad()
        {
            // The handler only records. LoadLevel raises the event before it returns, so both
            // flags can be checked without a step.
            oldAliveDuringEvent = old.IsAlive() && !old.Entity.IsDestroyed;
            newIsCurrent = Map.Instance!.CurrentLevel != old;
        }
        Map.LevelLoadEvent += OnLoad;
        try
        {
            Map.Instance!.LoadLevel();
            Assert.True(oldAliveDuringEvent);
            Assert.True(newIsCurrent);
            run.Host.Step();
            Assert.True(old.Entity.IsDestroyed);
            Assert.Equal(1, run.Find("Map").Transform.ChildCount);
        }
        finally
        {
            // The event is static: a handler left on it would run again in later tests.
            Map.LevelLoadEvent -= OnLoad;
        }
    }

    [Fact]
    public void A_missing_fallback_loads_template_0_with_one_log_line()
    {
        // The range [50, 51] can only draw 50, which has no template. Replace leaves the text
        // unchanged when it finds no match, so the searched string must match the scene file
        // exactly, spaces included.
        using var assets = new AssetCopy().Write("Scenes/Main.json",
            File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Scenes/Main.json")).Replace("\"_levelRange\": [0, 3]", "\"_levelRange\": [50, 51]"));
        using var run = GameRun.Start(() => Saves.Location = 99, assets.Root);
        Assert.Equal(0, run.LevelNumber);
        // Location 99 is missing, the draw gives 50, that is missing too, and template 0 is taken;
        // only the last move is logged.
        Assert.Equal(["Levels/Level_50 does not exist; loading Levels/Level_0"], LevelLines(run));
    }

    [Fact]
    public void Without_template_0_the_fallback_is_the_lowest_number_and_without_any_level_nothing_breaks()
    {
        using var assets = new AssetCopy().Write("Scenes/Main.json",
            File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Scenes/Main.json")).Replace("\"_levelRange\": [0, 3]", "\"_levelRange\": [50, 51]"));
        assets.Delete("Levels/Level_0.json");
        using (var run = GameRun.Start(() => Saves.Location = 99, assets.Root))
        {
            Assert.Equal(1, run.LevelNumber);
            Assert.Equal(["Levels/Level_50 does not exist; loading Levels/Level_1"], LevelLines(run));
        }
        foreach (var level in Directory.GetFiles(Path.Combine(assets.Root, "Levels"))) File.Delete(level);
        using (var run = GameRun.Start(() => Saves.Location = 99, assets.Root))
        {
            Assert.Null(Map.Instance!.CurrentLevel);
            Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
            // The unfiltered log is compared here: with no level there are no enemies to add lines
            // of their own.
            Assert.Equal(["Levels/Level_50 does not exist and there is no level to load"], run.Host.LogLines);
            // A few frames must also run without a current level.
            run.Host.Step(3);
        }
    }

    [Fact]
    public void A_broken_level_template_is_reported_and_counts_as_missing()
    {
        // Valid JSON with an unknown component type, so the template fails when it is read as a
        // level, not when it is parsed.
        using var assets = new AssetCopy().Write("Levels/Level_1.json", """{ "components": [ { "type": "Levle" } ] }""");
        using var run = GameRun.Start(() => Saves.Location = 1, assets.Root, seed: 3);
        Assert.Equal("Levels/Level_1.json: components[0]: unknown component type 'Levle' (did you mean 'Level'?)", run.Host.LogLines[0]);
        Assert.NotEqual(1, run.LevelNumber);
    }

    [Fact]
    public void A_level_broken_by_a_prefab_that_includes_itself_is_told_as_broken_and_the_first_level_that_loads_is_played()
    {
        // The range [1, 2] can only draw 1, the very level that is broken, which forces the
        // fallback. That must pass over the broken level 0 and reach 2.
        string scene = File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Scenes/Main.json")).Replace("\"_levelRange\": [0, 3]", "\"_levelRange\": [1, 2]");
        using var assets = new AssetCopy()
            .Write("Scenes/Main.json", scene)
            .Write("Prefabs/Loop.json", """{ "name": "Loop", "children": [ { "template": "Prefabs/Loop" } ] }""")
            .Write("Levels/Level_0.json", """{ "components": [ { "type": "Levle" } ] }""")
            .Write("Levels/Level_1.json", """{ "name": "Level_1", "children": [ { "template": "Prefabs/Loop" } ] }""");
        using var run = GameRun.Start(() => Saves.Location = 1, assets.Root);
        Assert.Equal(2, run.LevelNumber);
        var lines = LevelLines(run).ToList();
        Assert.Equal("Levels/Level_1 is broken; loading Levels/Level_2", lines[^1]);
        // The loop may be reported against the level or against the prefab, so either file name is
        // accepted.
        Assert.Contains(lines, l => l.StartsWith("Levels/Level_1.json: ", StringComparison.Ordinal) || l.StartsWith("Prefabs/Loop.json: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("does not exist"));
    }
}

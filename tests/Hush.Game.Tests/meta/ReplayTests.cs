/*
 * Checks that playing an earlier level again leaves the progression alone, and that the level map
 * offers what the progression has reached. Each test starts a GameRun with Level and Location
 * preset, then enters a replay through the map or LevelReplay.Play. The level being played
 * (run.LevelNumber) and the saved progression (Saves.Level and Saves.Location) are compared
 * separately, since a replay makes them differ.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class ReplayTests
{
    /// <summary>
    /// Tiles are named by the zero-based template number, so Level_2 is the level the menu calls
    /// LEVEL 3.
    /// </summary>
    const string Tiles = "Meta/MetaCanvas/LevelMap/Box/Tiles/";

    static CompleteWindow Complete => Interface.Instance!.Windows.Complete;

    /// <summary>
    /// Plays the current level from the menu to its end and on through Next. It must be called with
    /// the menu showing, because the first tap is what starts the game, and it leaves the run at
    /// the menu of whichever level Next loads.
    /// </summary>
    static void Win(GameRun run, string rewardShown)
    {
        run.Host.Tap(new Vector2(640, 200));
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        Complete.Show();
        // Just over the one-second delay before the window opens, so the reward text and the Next
        // button are there.
        run.Host.StepSeconds(1.1f);
        Assert.Equal(rewardShown, run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text);
        run.Tap("UI/Windows/Complete/Panel/Next");
        run.Host.Step();
    }

    [Fact]
    public void Replaying_level_2_after_reaching_level_6_leaves_the_progression_and_pays_no_second_level_reward()
    {
        // The preset stands for a player on level 6 with 500 coins; the next check confirms that
        // this level was loaded.
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location, Saves.Coins) = (6, 6, 500));
        run.Host.Step();
        Assert.Equal(6, run.LevelNumber);

        run.Tap("UI/Windows/Menu/Levels");
        Assert.True(MetaScreens.Instance!.IsOpen);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);   // the LEVELS press started nothing
        run.Tap(Tiles + "Level_7");   // locked: level 7 (template 7) is not won yet
        Assert.Equal(6, run.LevelNumber);
        run.Tap(Tiles + "Level_2");
        run.Host.Step();
        Assert.Equal((2, false), (run.LevelNumber, MetaScreens.Instance.IsOpen));
        Assert.Equal("LEVEL 3", run.Find("UI/Windows/Menu/Level").GetComponent<UIText>()!.Text);
        // Choosing a tile changes only the level loaded; the saved numbers and the coins stay as
        // they were.
        Assert.Equal((6, 6, 500), (Saves.Level, Saves.Location, Saves.Coins));

        Win(run, "+0");
        Assert.Equal((6, 6, 500), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(6, run.LevelNumber);   // Next went back to where the progression is
        Assert.True(StarSet.Has(MetaGame.Instance!.Progress.BestStars(2), StarSet.Finished));

        // the progression's own level still pays its reward as before: Level 6 pays 6 x 10 + 10
        Win(run, "+70");
        // 500 + 70 gives 570, and both Level and Location move on by one because this win was not
        // a replay.
        Assert.Equal((7, 7, 570), (Saves.Level, Saves.Location, Saves.Coins));
        Assert.Equal(7, run.LevelNumber);
    }

    [Fact]
    public void Restart_during_a_replay_plays_the_replayed_level_again()
    {
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location) = (6, 6));
        run.Host.Step();
        // Starts the replay directly, without going through the map.
        LevelReplay.Play(3);
        run.Host.Step();
        run.Host.Tap(new Vector2(640, 200));
        Interface.Instance!.Windows.Fail.Show();
        run.Host.StepSeconds(1.6f);
        run.Tap("UI/Windows/Fail/Panel/Restart");
        run.Host.Step();
        // Restart must stay on the replayed level 3; falling back to level 6 would mean the replay
        // was dropped on failure.
        Assert.Equal((3, 6, 6), (run.LevelNumber, Saves.Level, Saves.Location));
    }

    [Fact]
    public void A_debug_panel_jump_during_a_replay_goes_to_the_level_entered()
    {
        // This scene is used because the test needs the debug panel in it.
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location) = (6, 6), scene: "Scenes/MainDev");
        run.Host.Step();
        LevelReplay.Play(2);
        run.Host.Step();
        run.Tap("DebugCanvas/DebugPanel/Field");
        run.Type("4");
        run.Tap("DebugCanvas/DebugPanel/Load");
        run.Host.Step();
        // Unlike a replay, the jump moves the saved progression itself to 4 and ends the replay
        // that was active.
        Assert.Equal((4, 4, 4, false), (Saves.Level, Saves.Location, run.LevelNumber, LevelReplay.Active));
    }

    /// <summary>
    /// In the last row Location is only 2 while Level is 12, so it is Level that keeps every
    /// template open once the campaign is over.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0 })]                         // first start: only the first level
    [InlineData(3, 3, new[] { 0, 1, 2, 3 })]                // levels passed are won, the next one is open
    [InlineData(12, 2, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })]   // after the campaign everything
    public void The_map_opens_the_levels_the_progression_has_reached(int level, int location, int[] open)
    {
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location) = (level, location));
        run.Host.Step();
        var meta = MetaGame.Instance!;
        int count = meta.LevelCount;
        Assert.Equal(open, Enumerable.Range(0, count).Where(t => meta.Progress.IsOpen(t, count)));
        MetaScreens.Instance!.Open(MetaScreens.Instance.Map);
        string note = run.Find("Meta/MetaCanvas/LevelMap/Box/Note").GetComponent<UIText>()!.Text;
        // Compared as a boolean, so the note must also be absent while levels remain to be won.
        Assert.Equal(level >= count, note.StartsWith("ALL 12 LEVELS WON", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_work_the_map_and_Esc_goes_back_without_opening_the_pause_menu()
    {
        using var run = GameRun.Start(() => (Saves.Level, Saves.Location) = (3, 3));
        run.Host.Step();
        var input = run.World.Input;
        // Holds the key for one frame and leaves it up for one, so calling it twice with the same
        // key gives two separate presses.
        void Press(Key key) { input.SetKey(key, true); run.Host.Step(); input.SetKey(key, false); run.Host.Step(); }

        var start = global::Player.Instance!.Transform.Position;
        Press(Key.Enter);   // on the menu window: opens the map
        var screens = MetaScreens.Instance!;
        Assert.Same(screens.Map, screens.OpenPage);
        Press(Key.Right);   // the highlight starts on the first tile and moves right
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("Level_3", screens.Focused!.Entity.Name);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);   // arrows on the map start no level
        Assert.Equal(start, global::Player.Instance!.Transform.Position);              // nor walk the character behind it
        Press(Key.Escape);
        Assert.False(screens.IsOpen);
        Assert.False(PauseMenu.Instance!.IsPaused);
        // The reopened map starts on the first tile again, so two moves to the right reach
        // Level_2. A remembered highlight on Level_3 would end elsewhere.
        Press(Key.Enter);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Enter);   // plays level 3 (template 2) as a replay
        Assert.Equal((2, 3), (run.LevelNumber, Saves.Location));
    }
}

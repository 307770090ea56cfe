/*
 * Drives an endless run in a headless program, from entering it to winning a level, starting the
 * program again and leaving the run. The constructor puts a supplier into the static
 * EndlessRun.Levels before any world starts, and Dispose takes it out again. Both programs of the
 * test share one temporary data folder and that one supplier.
 */
using Hush.Authoring.Endless;
using Hush.Authoring.Generation;
using Hush.Autoplay;
using Tidewright.Saves;

namespace Hush.Authoring.Tests.Endless;

/// <summary>An endless run played through the game's own map, menu and complete window.</summary>
public sealed class EndlessRunTests : IDisposable
{
    static readonly IReadOnlyList<ThemeColours> Themes = ThemeColours.Load(AssetDatabase.DefaultRoot);
    readonly string _data = Directory.CreateTempSubdirectory("hush-endless-run-").FullName;

    public EndlessRunTests() => EndlessRun.Levels = new EndlessSupplier(new EndlessSupplierTests.CountingProver(), Themes, folder: null);

    public void Dispose()
    {
        EndlessRun.Levels = null;
        // A file still held open in the folder must not fail the test, so an IOException here is
        // swallowed; other exceptions still surface.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    HeadlessHost StartProgram() => AutoplayRunner.StartWorld(level: 5, new AutoplayOptions(), _data);

    static string LevelName() => Map.Instance!.CurrentLevel!.Entity.Name;

    static void EnterAndWait(HeadlessHost host)
    {
        EndlessRun.Enter();
        // Active alone is not enough to wait for, as the level may still be in preparation.
        host.StepUntil(() => EndlessRun.Active && !EndlessRun.Preparing, 1200, "the run's level is proven and loaded");
    }

    [Fact]
    public void A_run_loads_generated_levels_leaves_the_progression_alone_and_resumes_after_a_restart()
    {
        string second;
        using (var host = StartProgram())
        {
            EnterAndWait(host);
            Assert.StartsWith("Generated_", LevelName());
            Assert.Equal(0, EndlessRun.Depth);
            // The title counts from one while Depth counts from zero, so depth 0 shows as ENDLESS
            // 1.
            Assert.Contains(World.Current.Scene.FindAll<UIText>(), t => t.Text == "ENDLESS 1");
            Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);

            // Read after entering the run, so the later comparison covers just what the win
            // changes.
            int level = Saves.Level, location = Saves.Location, coins = Saves.Coins;
            string first = LevelName();
            Assert.True(EndlessRun.NextOnWin());
            // The name is compared too, because Preparing being false would also hold while the
            // old level still stands.
            host.StepUntil(() => !EndlessRun.Preparing && LevelName() != first, 1200, "the next level of the run");
            second = LevelName();
            Assert.Equal(1, EndlessRun.Depth);
            Assert.Equal(1, EndlessRun.BestDepth);
            Assert.Equal((level, location, coins), (Saves.Level, Saves.Location, Saves.Coins));
            host.Step();  // the store writes at the end of the frame
        }

        using (var host = StartProgram())
        {
            Assert.False(EndlessRun.Active);  // a fresh start plays the progression until the run is picked
            EnterAndWait(host);
            // The name carries the level's seed, so equal names mean the run resumed at the same
            // seed and depth.
            Assert.Equal(second, LevelName());
            Assert.Equal(1, EndlessRun.Depth);
            Assert.Contains(World.Current.Scene.FindAll<UIText>(), t => t.Text == "ENDLESS 2");

            EndlessRun.Leave();
            Map.Instance!.LoadLevel();
            host.Step();
            Assert.Equal("Level_5", LevelName());
        }
    }
}

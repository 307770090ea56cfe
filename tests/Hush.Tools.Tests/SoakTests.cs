/*
 * Runs SoakRun for a set stretch of game time and checks the report it returns. One test lets
 * WanderingDriver play and expects a pass. The others use IdleDriver, which sends no input and
 * calls a per-frame hook, so a test can strike the player down or plant a fault at a known frame
 * of an attempt. SoakRun calls the driver back as levels begin, run and end, and the tests then
 * read its counts, baselines and problems.
 */
namespace Hush.Tools.Tests;

/// <summary>A short soak through the real session flow, and the faults the soak must catch.</summary>
[Collection(GameCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void A_minute_and_a_half_of_play_through_the_menu_and_the_windows_keeps_every_level_load_at_its_baseline()
    {
        var lines = new List<string>();
        var report = new SoakRun(new WanderingDriver(), 90, lines.Add).Run();
        var summary = report.Summary().ToList();
        Assert.True(report.Passed, string.Join("\n", summary));
        Assert.Equal("soak passed", summary[^1]);
        Assert.True(report.Played >= 2, $"{report.Played} levels in a minute and a half");
        Assert.Equal(report.Played, report.Won + report.Lost + report.Unfinished);
        // The soak hands its callback one line for each level played.
        Assert.Equal(report.Played, lines.Count);
        Assert.InRange(report.GameSeconds, 90, 91);
        // The bounds rule out a baseline taken from an empty or half-built scene, which later
        // loads could match without proving anything.
        Assert.All(report.Baselines.Values, b => Assert.True(b.Entities > 100 && b.Components > b.Entities));
    }

    /// <summary>Stands still; the attempt runs into the time limit and is restarted from the pause menu.</summary>
    sealed class IdleDriver(Action<int>? atFrame = null) : ISoakDriver
    {
        public int Attempts;
        int _frame;
        /// <summary>
        /// The frame count restarts with each attempt, and Drive increments before it calls the
        /// hook, so the first frame is 1 and a hook waiting for frame 120 fires again in every
        /// attempt that gets that far.
        /// </summary>
        public void BeginLevel(HeadlessHost host) => (Attempts, _frame) = (Attempts + 1, 0);
        public void Drive(HeadlessHost host) => atFrame?.Invoke(++_frame);
        public void EndLevel(HeadlessHost host) { }
    }

    // Neither path wins, so the same level loads again and again and must come back the same.
    [Theory]
    [InlineData("given up at the time limit, restarted from the pause menu")]
    [InlineData("struck down, restarted from the fail window")]
    public void Attempts_that_do_not_win_retry_the_level_and_it_loads_as_before(string path)
    {
        bool killed = path.StartsWith("struck", StringComparison.Ordinal);
        var driver = new IdleDriver(frame =>
        {
            if (killed && frame == 120) global::Player.Instance!.Damage(1000);
        });
        var report = new SoakRun(driver, 40, attemptLimit: 5).Run();
        Assert.True(report.Passed, string.Join("\n", report.Summary()));
        Assert.True(report.Played >= 3, $"{report.Played} attempts");
        // Equality with Played means that every counted attempt ended the way this case intends,
        // with none won or ended otherwise.
        Assert.Equal(report.Played, killed ? report.Lost : report.Unfinished);
        Assert.InRange(driver.Attempts, report.Played, report.Played + 1);  // the last may be cut off by the end of the soak
        Assert.Equal([0], report.Baselines.Keys);
    }

    /// <summary>
    /// The first string selects the case in the switch below and must match it exactly, since an
    /// unmatched one falls to the default and throws. The second is the start of the expected
    /// problem. A leak in the first attempt shows at start 2, when the level is loaded again.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "an entity left behind by each attempt", "Level_0 start 2: " },
        { "a log line that is no part of play", "log at " },
        { "an exception in play", "InvalidOperationException at " },
        { "memory held on to by each attempt", "heap at start 3 (Level_0) is " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_soak_fails_on(string fault, string problem)
    {
        var held = new List<byte[]>();
        var driver = new IdleDriver(frame =>
        {
            if (frame != 30) return;
            switch (fault)
            {
                case "an entity left behind by each attempt": new Entity("leak"); break;
                // One array alone exceeds HeapBound by 1 MiB, and the list keeps each attempt's
                // array reachable.
                case "memory held on to by each attempt": held.Add(new byte[SoakRun.HeapBound + (1 << 20)]); break;
                case "a log line that is no part of play": Log.Write("Levels/Level_0.json: something broke"); break;
                default: throw new InvalidOperationException("boom");
            }
        });
        // At 5 s an attempt, 25 s leaves room for the third start that the heap case needs.
        var report = new SoakRun(driver, 25, attemptLimit: 5).Run();
        Assert.False(report.Passed);
        Assert.Equal("soak failed", report.Summary().Last());
        Assert.Contains(report.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        GC.KeepAlive(held);
    }
}

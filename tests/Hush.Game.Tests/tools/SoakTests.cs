/*
 * Runs SoakRun, which plays the game headless through an ISoakDriver for a given number of game
 * seconds, and checks the report it returns. One case plays with WanderingDriver; the others use
 * IdleDriver, which leaves the player alone, so attempts end at the time limit. The fault cases
 * pass IdleDriver a callback that breaks something during play, and the report must then fail with
 * a matching problem.
 */
namespace Hush.Game.Tests.Tools;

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
        // Each level played ends in exactly one of three outcomes, and the soak writes one line
        // for it.
        Assert.Equal(report.Played, report.Won + report.Lost + report.Unfinished);
        Assert.Equal(report.Played, lines.Count);
        Assert.InRange(report.GameSeconds, 90, 91);
        Assert.All(report.Baselines.Values, b => Assert.True(b.Entities > 100 && b.Components > b.Entities));
    }

    /// <summary>Stands still; the attempt runs into the time limit and is restarted from the pause menu.</summary>
    sealed class IdleDriver(Action<HeadlessHost>? during = null) : ISoakDriver
    {
        public int Attempts;
        public void BeginLevel(HeadlessHost host) => Attempts++;
        public void Drive(HeadlessHost host) => during?.Invoke(host);
        public void EndLevel(HeadlessHost host) { }
    }

    [Fact]
    public void An_attempt_at_the_time_limit_is_restarted_from_the_pause_menu_and_the_level_loads_as_before()
    {
        var driver = new IdleDriver();
        var report = new SoakRun(driver, 40, attemptLimit: 5).Run();
        Assert.True(report.Passed, string.Join("\n", report.Summary()));
        // Forty seconds at five per attempt allow eight attempts at most; three leaves room for
        // the menus between them.
        Assert.True(report.Unfinished >= 3);
        Assert.Equal(report.Unfinished, report.Played);
        // Nothing is won, so the run never leaves level 0 and records no other baseline.
        Assert.Equal([0], report.Baselines.Keys);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "an entity left behind by each attempt", "Level_0 start 2: " },
        { "a log line that is no part of play", "log at " },
        { "an exception in play", "InvalidOperationException at " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_soak_fails_on(string fault, string problem)
    {
        int frames = 0;
        var driver = new IdleDriver(host =>
        {
            // The count runs on across attempts, so the fault happens once per run, on the 31st
            // Drive call.
            if (frames++ != 30) return;
            switch (fault)
            {
                case "an entity left behind by each attempt": new Entity("leak"); break;
                case "a log line that is no part of play": Log.Write("Levels/Level_0.json: something broke"); break;
                default: throw new InvalidOperationException("boom");
            }
        });
        // Twenty-five seconds with a five-second limit leave time for a second start, where the
        // leaked entity must show up.
        var report = new SoakRun(driver, 25, attemptLimit: 5).Run();
        Assert.False(report.Passed);
        Assert.Equal("soak failed", report.Summary().Last());
        Assert.Contains(report.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }
}

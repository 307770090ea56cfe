/*
 * Checks that level moments raised through the static Analytics delegates reach the reporter
 * component and leave as events. Raise plays the part of the game, AM_Analytics listens while it
 * is in the scene, and the host records the events and log lines. The level and the attempt count
 * come from Saves, so the constructor resets both before each test.
 */
using Tidewright.Analytics;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

/// <summary>
/// Tests of one collection do not run in parallel, which matters here because Saves and the
/// Analytics delegates are static.
/// </summary>
[Collection(GameCollection.Name)]
public class AnalyticsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public AnalyticsTests()
    {
        // Runs after the host field is created. Values saved by an earlier test would otherwise
        // shift the expected numbers, which count from level 0 and no attempts.
        Saves.Reload();
        Saves.Level = 0;
        Saves.GamesCount = 0;
    }

    public void Dispose() => _host.Dispose();

    static AM_Analytics AddReporter() => new Entity("Analytics").AddComponent<AM_Analytics>();

    // What the player and the windows do at those moments (the level advance is the complete window's Next).
    static void Raise(string moment)
    {
        switch (moment)
        {
            case "start": Analytics.OnLevelStart?.Invoke(Saves.Level); break;
            case "fail": Analytics.OnLevelFail?.Invoke(Saves.Level); break;
            case "complete": Analytics.OnLevelComplete?.Invoke(Saves.Level); break;
            case "next": Saves.Level++; break;
            default: throw new ArgumentException(moment);
        }
    }

    /// <summary>
    /// Each text is the event name, the level plus one, the attempt count and, for a finish, the
    /// result. Only a start raises the count, so a retry after a fail gives "level_start 1 2", and
    /// the next level gives "2 2". A repeated complete is sent again, not filtered out.
    /// </summary>
    public static TheoryData<string, string[]> Roads => new()
    {
        { "start", ["level_start 1 1"] },
        { "start fail start", ["level_start 1 1", "level_finish 1 1 Lose", "level_start 1 2"] },
        { "start complete next start", ["level_start 1 1", "level_finish 1 1 Win", "level_start 2 2"] },
        { "start complete complete", ["level_start 1 1", "level_finish 1 1 Win", "level_finish 1 1 Win"] },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_moment_sends_its_event_at_once_with_the_one_based_level_and_the_attempt_count(string road, string[] expected)
    {
        AddReporter();
        foreach (var moment in road.Split(' ')) Raise(moment);
        Assert.Equal(expected, _host.AnalyticsEvents.Select(Describe));
        // Nothing may be left waiting in the queue, which shows that each event was sent at once.
        Assert.Empty(AnalyticsReporter.Shared.Pending);
    }

    static string Describe(AnalyticsEvent e) =>
        string.Join(" ", new[] { e.Name }.Concat(e.Parameters.Select(p => Convert.ToString(p.Value))));

    [Fact]
    public void Parameters_go_in_their_order_and_the_log_lines_follow_the_moments()
    {
        AddReporter();
        Raise("start");
        Raise("fail");
        Raise("complete");
        // Index 1 is the fail event, as the start event comes first.
        Assert.Equal(["level_number", "level_count", "result"], _host.AnalyticsEvents[1].Parameters.Select(p => p.Key));
        Assert.Equal(["Level start", "SendLevelFail", "Sent AppMetrica event!", "SendLevelComplete", "Sent AppMetrica event!"], _host.LogLines);
        Assert.Equal(1, Saves.GamesCount);
    }

    [Fact]
    public void Without_a_reporter_in_the_scene_nothing_is_counted_or_sent()
    {
        var reporter = AddReporter();
        reporter.Entity.Destroy();
        // The destroyed reporter is given a frame to go and drop its subscriptions; only then are
        // the moments raised.
        _host.Step();
        Raise("start");
        Raise("complete");
        Assert.Equal(0, Saves.GamesCount);
        Assert.Empty(_host.AnalyticsEvents);
        // A delegate without subscribers is null, so this also shows that no other listener was
        // left behind.
        Assert.Null(Analytics.OnLevelStart);
    }

    [Fact]
    public void An_inactive_reporter_subscribes_only_once_it_is_first_activated()
    {
        var holder = new Entity("Holder");
        // Deactivated before the reporter is added beneath it, so the first start finds no
        // subscriber and is lost, not caught up later.
        holder.SetActive(false);
        new Entity("Analytics", holder).AddComponent<AM_Analytics>();
        Raise("start");
        Assert.Equal(0, Saves.GamesCount);
        holder.SetActive(true);
        Raise("start");
        Assert.Equal(1, Saves.GamesCount);
        Assert.Single(_host.AnalyticsEvents);
    }

    [Fact]
    public void The_placeholders_report_nothing()
    {
        new Entity("FB").AddComponent<FB_Analytics>();
        new Entity("GA").AddComponent<GA_Analytics>();
        Raise("start");
        _host.Step();
        Assert.Empty(_host.AnalyticsEvents);
        Assert.Null(Analytics.OnLevelStart);
    }
}

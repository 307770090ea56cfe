/*
 * Runs AnalyticsReporter inside a HeadlessHost and compares what reaches the file on disk with
 * what the host collects in memory. Reporting an event only queues it; a call to SendEventsBuffer,
 * or the disposal of the host, delivers the queue to both places. The tests create the host first
 * and then go through the static Shared reporter, which acts for that host. Files go to a randomly
 * named folder under the temp path, and Dispose removes it.
 */
using System.Text.Json;

namespace Hush.Engine.Tests.Services;

public class AnalyticsReporterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-analytics-" + Path.GetRandomFileName());

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that stops early may not have
        // got as far as having one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    string FilePath => Path.Combine(_dir, AnalyticsReporter.FileName);

    [Fact]
    public void Sending_appends_one_line_per_event_with_parameters_in_their_order_and_the_game_time()
    {
        using var host = new HeadlessHost(userDataPath: _dir);
        // Moves game time to 0.5, the value expected in the "time" field of both lines.
        host.StepSeconds(0.5f);
        AnalyticsReporter.Shared.ReportEvent("level_start", new Dictionary<string, object> { ["level_number"] = 1, ["level_count"] = 1 });
        var parameters = new Dictionary<string, object> { ["result"] = "Win", ["level_number"] = 3, ["ratio"] = 0.25f, ["nan"] = double.NaN, ["ok"] = true };
        AnalyticsReporter.Shared.ReportEvent("level_finish", parameters);
        // The event must hold the values as they were when reported: this later change may show
        // neither in the file nor in memory.
        parameters["result"] = "changed afterwards";
        Assert.False(File.Exists(FilePath));  // buffered until sent
        Assert.Empty(host.AnalyticsEvents);

        AnalyticsReporter.Shared.SendEventsBuffer();
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"name":"level_start","parameters":{"level_number":1,"level_count":1},"time":0.5}""", lines[0]);
        // JSON has no NaN, so null is expected in its place. 0.25 is exact in binary, so the float
        // prints without stray digits.
        Assert.Equal("""{"name":"level_finish","parameters":{"result":"Win","level_number":3,"ratio":0.25,"nan":null,"ok":true},"time":0.5}""", lines[1]);
        Assert.Equal(["level_start", "level_finish"], host.AnalyticsEvents.Select(e => e.Name));
        Assert.Equal("Win", host.AnalyticsEvents[1]["result"]);

        AnalyticsReporter.Shared.SendEventsBuffer();  // nothing new: nothing written
        Assert.Equal(2, File.ReadAllLines(FilePath).Length);
    }

    [Fact]
    public void Past_its_size_bound_the_file_is_rotated()
    {
        using var host = new HeadlessHost(userDataPath: _dir);
        var reporter = AnalyticsReporter.Shared;
        reporter.MaxFileBytes = 400;
        for (int i = 0; i < 20; i++)
        {
            reporter.ReportEvent("level_start", new Dictionary<string, object> { ["level_number"] = i });
            // Sending after each event makes twenty small appends; one batch of about 1,300 bytes
            // could not fit a 400-byte file.
            reporter.SendEventsBuffer();
        }
        var current = new FileInfo(FilePath);
        var rotated = new FileInfo(Path.Combine(_dir, AnalyticsReporter.RotatedFileName));
        // FileInfo.Length throws when the file is missing, so this also proves that a rotation
        // took place.
        Assert.True(current.Length <= 400 && rotated.Length <= 400);
        var last = JsonDocument.Parse(File.ReadAllLines(FilePath)[^1]).RootElement;
        Assert.Equal(19, last.GetProperty("parameters").GetProperty("level_number").GetInt32());
        // The bound applies to the files alone: the host still lists all twenty events.
        Assert.Equal(20, host.AnalyticsEvents.Count);
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_the_events_wait_for_the_next_send()
    {
        Directory.CreateDirectory(FilePath);  // a folder where the file should be: no user can append to it
        using var host = new HeadlessHost(userDataPath: _dir);
        var reporter = AnalyticsReporter.Shared;
        reporter.ReportEvent("level_start");
        reporter.SendEventsBuffer();
        reporter.ReportEvent("level_finish");
        reporter.SendEventsBuffer();
        // Both sends fail, yet one warning is logged, and both events stay in Pending.
        Assert.Single(host.LogLines, l => l.Contains("cannot write analytics"));
        Assert.StartsWith(FilePath + ": ", host.LogLines[0]);
        Assert.Equal(2, reporter.Pending.Count);

        Directory.Delete(FilePath);
        reporter.SendEventsBuffer();
        Assert.Equal(2, File.ReadAllLines(FilePath).Length);
        Assert.Empty(reporter.Pending);
    }

    [Fact]
    public void Without_a_user_data_folder_events_are_delivered_in_memory_and_pending_ones_are_sent_at_shutdown()
    {
        var host = new HeadlessHost();
        AnalyticsReporter.Shared.ReportEvent("a");
        AnalyticsReporter.Shared.SendEventsBuffer();
        Assert.Equal("a", Assert.Single(host.AnalyticsEvents).Name);
        host.Dispose();

        // Nothing is sent explicitly here; leaving the using block disposes the host, and that
        // writes the event.
        using (var withFolder = new HeadlessHost(userDataPath: _dir))
            AnalyticsReporter.Shared.ReportEvent("unsent");
        Assert.Contains("\"unsent\"", File.ReadAllText(FilePath));
    }
}

namespace Tidewright.Analytics;

// Inside Tidewright, "Saves" names the namespace, so the progress record is Saves.Saves.

/// <summary>
/// Turns the level start, complete and fail moments into "level_start" and "level_finish" events,
/// sending each at once, and keeps the attempt counter Saves.GamesCount. Subscribed from its
/// creation to its destruction; the handlers read Saves rather than their argument.
/// </summary>
public sealed class AM_Analytics : Behaviour
{
    public override void OnCreate()
    {
        Analytics.OnLevelComplete += SendLevelComplete;
        Analytics.OnLevelFail += SendLevelFail;
        Analytics.OnLevelStart += AddGamesCount;
    }

    public override void OnDestroy()
    {
        Analytics.OnLevelComplete -= SendLevelComplete;
        Analytics.OnLevelFail -= SendLevelFail;
        Analytics.OnLevelStart -= AddGamesCount;
    }

    public void SendLevelComplete(int level)
    {
        Log.Write("SendLevelComplete");
        LogStatus(true);
    }

    public void SendLevelFail(int level)
    {
        Log.Write("SendLevelFail");
        LogStatus(false);
    }

    void AddGamesCount(int level)
    {
        Saves.Saves.GamesCount += 1;
        Log.Write("Level start");
        var parameters = new Dictionary<string, object>
        {
            ["level_number"] = Saves.Saves.Level + 1,
            ["level_count"] = Saves.Saves.GamesCount,
        };
        AnalyticsReporter.Shared.ReportEvent("level_start", parameters);
        AnalyticsReporter.Shared.SendEventsBuffer();
    }

    void LogStatus(bool isWin)
    {
        var parameters = new Dictionary<string, object>
        {
            ["level_number"] = Saves.Saves.Level + 1,
            ["level_count"] = Saves.Saves.GamesCount,
            ["result"] = isWin ? "Win" : "Lose",
        };
        AnalyticsReporter.Shared.ReportEvent("level_finish", parameters);
        AnalyticsReporter.Shared.SendEventsBuffer();
        Log.Write("Sent AppMetrica event!");
    }
}

namespace Tidewright.Analytics;

/// <summary>
/// The three moments gameplay announces. Gameplay raises them and never talks to an analytics
/// service; a reporter in the scene subscribes. Raise with <c>?.Invoke(Saves.Level)</c>, so a list
/// with no subscribers is not raised at all.
/// </summary>
public class Analytics
{
    /// <summary>Raised by the player when play starts, with Saves.Level.</summary>
    public static Action<int>? OnLevelStart;

    /// <summary>Raised by the complete window as it shows, with Saves.Level (not yet advanced).</summary>
    public static Action<int>? OnLevelComplete;

    /// <summary>Raised by the fail window as it shows, with Saves.Level.</summary>
    public static Action<int>? OnLevelFail;
}

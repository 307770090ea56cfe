namespace Tidewright.Analytics;

/// <summary>
/// A reporter slot kept so scenes that place it still load; it reports nothing, on purpose.
/// Every event goes through AM_Analytics.
/// </summary>
public sealed class FB_Analytics : Behaviour
{
}

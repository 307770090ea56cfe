namespace Hush.Autoplay;

/// <summary>
/// Counts the times an enemy began to notice the character, as a player sees it: its noticing dial
/// appearing or its fan turning to the pursuit colour. One count per enemy per noticing.
/// </summary>
public sealed class NoticeCounter
{
    readonly Dictionary<long, bool> _noticing = new();

    /// <summary>Times noticed since the last Reset (a level's start).</summary>
    public int Times { get; private set; }

    public void Reset()
    {
        _noticing.Clear();
        Times = 0;
    }

    /// <summary>Reads what the view shows this frame.</summary>
    public void Count(GameView view)
    {
        foreach (var e in view.Enemies)
        {
            bool now = e.Noticing || e.Look == ConeLook.Pursuing;
            _noticing.TryGetValue(e.Id, out bool before);
            if (now && !before) Times++;
            _noticing[e.Id] = now;
        }
    }
}

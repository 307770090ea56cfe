/// <summary>
/// Plays the levels of a soak through the pointer (and keys) of a headless host, as a player at
/// the screen would. The soak does the taps on the menu and the windows; the driver steers while
/// a level is played.
/// </summary>
public interface ISoakDriver
{
    /// <summary>Play of a level has begun (the menu was tapped); a fresh attempt, also at a retry.</summary>
    void BeginLevel(HeadlessHost host);

    /// <summary>Writes the input for the coming frame; called once per frame while the level is played.</summary>
    void Drive(HeadlessHost host);

    /// <summary>The attempt is over (won, lost or given up): let go of everything held.</summary>
    void EndLevel(HeadlessHost host);
}

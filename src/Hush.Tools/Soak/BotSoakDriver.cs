namespace Hush.Tools;

/// <summary>
/// The playtest bot as the player of a soak: it looks and steers each frame exactly as in autoplay,
/// while the soak taps the menu and the windows' buttons itself (so the bot does not go on by itself).
/// </summary>
public sealed class BotSoakDriver : ISoakDriver
{
    readonly PlaytestBot _bot = new();

    /// <summary>The bot starts over by itself when it sees a new level (a restart loads a new one too).</summary>
    public void BeginLevel(HeadlessHost host) { }

    public void Drive(HeadlessHost host) => _bot.Update(host.World);

    public void EndLevel(HeadlessHost host)
    {
        _bot.Hand.Release();
        _bot.Hand.Apply(host.World);
    }
}

using Hush.Autoplay;
using Tidewright.Creative;
using Tidewright.Saves;

namespace Hush.Desktop;

/// <summary>
/// --autoplay in the window: before every tick the bot looks at the game and moves its finger,
/// which replaces the mouse for that frame, so the joystick it drags is the one on screen. The
/// hand overlay trails its finger so the steering can be watched. It plays on from level to level
/// (Next after a win, Restart after a loss) until the window closes.
/// </summary>
internal sealed class AutoplayBackend(int? startLevel) : IHostBackend
{
    readonly PlaytestBot _bot = new() { GoOn = true };
    bool _handShown, _ended;
    double _startedAt;
    int _coinsAtStart;
    long _level;

    public void Init(World world)
    {
        if (startLevel is not int level) return;
        // before the scene loads, as the debug panel would pick a level
        World.Current = world;
        Saves.Level = level;
        Saves.Location = level;
    }

    public void BeforeTick(World world)
    {
        if (!_handShown)
        {
            World.Current = world;
            CreativeHand.Launch();
            _handShown = true;
        }
        _bot.Update(world);
        var view = _bot.View;
        if (view.LevelId != _level)
        {
            _level = view.LevelId;
            _ended = false;
            _startedAt = world.Clock.Elapsed;
            _coinsAtStart = view.CoinsShown;
        }
        // one line per level end, the same figures the headless run prints
        if (!_ended && (_bot.Won || _bot.Lost))
        {
            _ended = true;
            world.Logger.Write(FormattableString.Invariant(
                $"autoplay: {view.LevelName} {(_bot.Won ? "won" : "lost")} in {world.Clock.Elapsed - _startedAt:0.0} s, coins {view.CoinsShown - _coinsAtStart}, noticed {_bot.TimesNoticed}"));
        }
    }

    public void Draw(World world) { }

    public void Shutdown() { }
}

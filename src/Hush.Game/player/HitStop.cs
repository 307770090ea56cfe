/// <summary>
/// The short freeze of a blow landed in an open fight (the player's weapon on an alerted enemy,
/// an enemy's strike on the player; a stealth kill keeps its own timing, and the zoomed ones
/// their slow motion): game time all but stops (<see cref="FrozenScale"/>) for
/// <see cref="Hold"/> real seconds, then runs up to <see cref="CatchUp"/> times faster until the
/// time the freeze held back is made up, so a moment later the game is where it would have been
/// without it: the freeze changes how a blow looks, not when anything after it happens. Counted
/// in real time, so it always ends; a pause holds it; a time scale someone else set meanwhile is
/// left alone. Left out with reduced motion, and while the kill slow motion holds the moment.
/// </summary>
public sealed class HitStop : WorldSystem
{
    public const float FrozenScale = 0.05f, Hold = 0.07f, CatchUp = 1.6f;
    /// <summary>Made up a hair beyond the debt, so sums of frame times that reached a moment without the freeze still reach it.</summary>
    const double Lead = 2e-5;

    float _age = -1;  // below 0: idle
    float _written;
    double _owed;     // game seconds held back, still to make up

    /// <summary>From the blow until the held-back time is made up.</summary>
    public bool IsActive => _age >= 0;
    /// <summary>The picture is held (the first part); after it the game catches up.</summary>
    public bool IsFrozen => _age >= 0 && _age < Hold;

    /// <summary>A blow has landed: freeze the picture for a moment.</summary>
    public static void Land() => World.Current.GetSystem<HitStop>().Start();

    public void Start()
    {
        if (ReducedMotion.Enabled) return;
        var clock = World.Clock;
        if (clock.Scale == 0) return;  // paused
        if (World.FindSystem<KillSlowMotion>() is { IsActive: true }) return;
        if (!IsActive && clock.Scale != 1f) return;  // time is someone else's
        if (IsActive && clock.Scale != _written) { Drop(); return; }
        _age = 0;
        Write(FrozenScale);
    }

    /// <summary>Gives time back at once (the kill slow motion takes over); what was held back stays lost.</summary>
    public void EndNow()
    {
        if (!IsActive) return;
        if (World.Clock.Scale == _written) World.Clock.Scale = 1f;
        Drop();
    }

    public override void AfterLateFrame(float dt)
    {
        if (!IsActive) return;
        var clock = World.Clock;
        if (clock.Scale == 0) return;
        if (clock.Scale != _written) { Drop(); return; }
        float real = clock.UnscaledDelta;
        _owed += real - clock.Delta;  // this frame's shortfall (negative while catching up)
        _age += real;
        if (_age < Hold) return;
        if (_owed <= 0 || real <= 0) { EndNow(); return; }
        // the next frame makes up what it can, assuming it lasts as long as this one
        Write((float)Math.Min(CatchUp, 1 + (_owed + Lead) / real));
    }

    void Write(float scale)
    {
        _written = scale;
        World.Clock.Scale = scale;
    }

    void Drop()
    {
        _age = -1;
        _owed = 0;
    }
}

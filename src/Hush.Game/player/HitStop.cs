/// <summary>
/// The short freeze of a landed blow: game time all but stops (<see cref="FrozenScale"/>) for
/// <see cref="Hold"/> real seconds, then goes on at the speed it had. Counted in real time, so it
/// always ends; a pause freezes it; a time scale someone else set meanwhile is left alone. Left
/// out with reduced motion, and while the kill slow motion already holds the moment.
/// </summary>
public sealed class HitStop : WorldSystem
{
    public const float FrozenScale = 0.05f, Hold = 0.07f;

    float _age = -1;  // below 0: idle
    float _before, _written;

    public bool IsActive => _age >= 0;

    /// <summary>A blow has landed: freeze the picture for a moment.</summary>
    public static void Land() => World.Current.GetSystem<HitStop>().Start();

    public void Start()
    {
        if (ReducedMotion.Enabled) return;
        var clock = World.Clock;
        if (clock.Scale == 0) return;  // paused
        if (World.FindSystem<KillSlowMotion>() is { IsActive: true }) return;
        if (IsActive) { _age = 0; return; }  // a second blow within the freeze holds it a little longer
        _before = clock.Scale;
        _written = FrozenScale * _before;
        clock.Scale = _written;
        _age = 0;
    }

    /// <summary>Gives time back at once (the kill slow motion takes over).</summary>
    public void EndNow()
    {
        if (!IsActive) return;
        if (World.Clock.Scale == _written) World.Clock.Scale = _before;
        _age = -1;
    }

    public override void AfterLateFrame(float dt)
    {
        if (!IsActive) return;
        var clock = World.Clock;
        if (clock.Scale == 0) return;
        if (clock.Scale != _written) { _age = -1; return; }
        _age += clock.UnscaledDelta;
        if (_age >= Hold) EndNow();
    }
}

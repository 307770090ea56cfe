/// <summary>
/// The brief slow motion at the blow (half a second in) of a stealth kill that the kill camera
/// zooms in on: game time drops to <see cref="SlowScale"/> for <see cref="Hold"/> real seconds and
/// eases back to full speed over <see cref="Release"/>. It counts real time, so it always ends; a
/// pause freezes it (the pause menu owns the time scale until it resumes, and then gives back the
/// slowed value it saved), and it hands time back at once when the player goes with its level.
/// A time scale that someone else set meanwhile is left alone. Left out with reduced motion.
/// </summary>
public sealed class KillSlowMotion : WorldSystem
{
    public const float SlowScale = 0.35f, Hold = 0.2f, Release = 0.25f;

    float _age = -1;  // below 0: idle
    float _written;
    Player? _player;

    public bool IsActive => _age >= 0;

    public static void Begin(Player player) => World.Current.GetSystem<KillSlowMotion>().Start(player);

    public void Start(Player player)
    {
        if (ReducedMotion.Enabled) return;
        World.FindSystem<HitStop>()?.EndNow();
        var clock = World.Clock;
        if (clock.Scale == 0) return;  // paused: no slow motion over the menu
        if (IsActive && clock.Scale != _written) End(restore: false);
        if (!IsActive && clock.Scale != 1f) return;  // time is already someone else's
        _player = player;
        _age = 0;
        Write(SlowScale);
    }

    public override void AfterLateFrame(float dt)
    {
        if (!IsActive) return;
        var clock = World.Clock;
        if (clock.Scale == 0) return;
        if (clock.Scale != _written) { End(restore: false); return; }
        if (!_player.IsAlive()) { End(restore: true); return; }
        _age += clock.UnscaledDelta;
        if (_age >= Hold + Release) { End(restore: true); return; }
        float u = _age <= Hold ? 0f : (_age - Hold) / Release;
        Write(MathX.Lerp(SlowScale, 1f, u * u * (3f - 2f * u)));
    }

    void Write(float scale)
    {
        _written = scale;
        World.Clock.Scale = scale;
    }

    void End(bool restore)
    {
        if (restore) World.Clock.Scale = 1f;
        _age = -1;
        _player = null;
    }
}

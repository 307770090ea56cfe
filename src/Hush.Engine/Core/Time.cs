namespace Hush.Engine;

/// <summary>Frame timing of the current world.</summary>
public static class Time
{
    /// <summary>Longest frame the simulation accepts; a longer stall is cut to this.</summary>
    public const float MaxDelta = 1f / 3f;

    /// <summary>
    /// A timer counts as due this close to its end. Frame times are floats (1e-4f is a shade under
    /// 1e-4), so without it N frames of T/N seconds would fall just short of T and fire a frame late.
    /// </summary>
    internal const double TimerTolerance = 1e-5;

    /// <summary>Game time of this frame: min(real delta, 1/3 s) times the time scale.</summary>
    public static float Delta => World.Current.Clock.Delta;
    public static float UnscaledDelta => World.Current.Clock.UnscaledDelta;
    public static float PhysicsDelta => World.Current.Clock.PhysicsDelta;
    /// <summary>Game seconds since the world began.</summary>
    public static double Elapsed => World.Current.Clock.Elapsed;
    public static long FrameCount => World.Current.Clock.FrameCount;
    /// <summary>
    /// 1 runs the game at real speed; 0 freezes game time (the pause menu): Delta is 0, so physics,
    /// timers, delayed destroys, tweens, navigation, animation and particles stand still, and
    /// routines are not resumed at all (also those waiting a frame or a condition). OnFrame still
    /// runs, so the UI answers. Sounds run in real time whatever the scale; the pause menu also
    /// pauses them (AudioSystem.Paused).
    /// </summary>
    public static float Scale
    {
        get => World.Current.Clock.Scale;
        set => World.Current.Clock.Scale = value < 0 ? 0 : value;
    }
}

public sealed class Clock
{
    public float Delta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public float PhysicsDelta { get; init; } = 0.02f;
    public double Elapsed { get; internal set; }
    public long FrameCount { get; internal set; }
    public float Scale { get; set; } = 1f;
    internal float Accumulator;
}

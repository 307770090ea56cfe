namespace Hush.Engine;

/// <summary>
/// Things a routine can yield. Wait objects hold no per-routine state, so one instance can be
/// cached and yielded again and again without allocating.
/// </summary>
public abstract class WaitInstruction { }

public sealed class WaitFrame : WaitInstruction { internal WaitFrame() { } }

/// <summary>
/// Resumes in the first frame whose game time since the yield adds up to Seconds; counting starts
/// with the next frame, so a wait of 0 s (or less) resumes there, one frame later.
/// </summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once the condition holds (While: once it stops holding); tested at once, then each frame.</summary>
public sealed class WaitCondition(Func<bool> condition, bool resumeWhen) : WaitInstruction
{
    internal readonly Func<bool> Condition = condition;
    internal readonly bool ResumeWhen = resumeWhen;
    internal bool Ready => Condition() == ResumeWhen;
}

public static class Wait
{
    public static readonly WaitFrame Frame = new();
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

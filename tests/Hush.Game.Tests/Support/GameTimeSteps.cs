namespace Hush.Game.Tests.Support;

public static class GameTimeSteps
{
    /// <summary>
    /// Steps until the world's game time has gone `seconds` on: a landed blow's short freeze
    /// (HitStop) slows game time against the host's frames, and these timings are game time.
    /// </summary>
    public static void StepGameSeconds(this HeadlessHost host, float seconds)
    {
        double end = host.World.Clock.Elapsed + seconds - 1e-6;
        int budget = (int)(seconds / host.FrameTime) * 4 + 30;
        host.StepUntil(() => host.World.Clock.Elapsed >= end, budget, $"{seconds} s of game time");
    }
}

using Hush.Autoplay;

namespace Hush.Authoring;

/// <summary>Where a proof is: its stage ("checks", "playing") and a fraction of the whole, 0 to 1.</summary>
public readonly record struct ProofProgress(string Stage, float Fraction, float GameSeconds);

/// <summary>What stops a level from being proven: one line, and the path of the object at fault when there is one.</summary>
public sealed record ProofProblem(string Message, string? ObjectPath);

/// <summary>
/// A proof's outcome. Proven: the level passed the level checks and the playtest bot won it; the
/// route is where the bot's character stood, sampled twice a second. Otherwise Problem names the
/// first thing wrong (and the route is what the bot walked before it lost, if it played).
/// </summary>
public sealed record ProofResult(ProofProblem? Problem, IReadOnlyList<Vector3> Route, float GameSeconds, int Coins, int TimesNoticed, TimeSpan Wall)
{
    public bool Proven => Problem == null;

    /// <summary>One line: "proven: 41.2 s of play, 7 coins, noticed 0 times (3.1 s to prove)" or the problem.</summary>
    public string Summary => Proven
        ? FormattableString.Invariant($"proven: {GameSeconds:0.0} s of play, {Coins} coins, noticed {TimesNoticed} times ({Wall.TotalSeconds:0.0} s to prove)")
        : $"not proven: {Problem!.Message}";

    internal static ProofResult Failed(string message, string? path, TimeSpan wall, LevelResult? played = null, IReadOnlyList<Vector3>? route = null) =>
        new(new ProofProblem(message, path), route ?? [], played?.GameSeconds ?? 0, played?.Coins ?? 0, played?.TimesNoticed ?? 0, wall);
}

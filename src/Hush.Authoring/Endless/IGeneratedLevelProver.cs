using Hush.Authoring.Generation;

namespace Hush.Authoring.Endless;

/// <summary>Proves a generated level: null when proven, else the one-line reason it was thrown away.</summary>
public interface IGeneratedLevelProver
{
    string? Prove(GeneratedLevel level, CancellationToken cancel);
}

/// <summary>
/// Proves in this process (GeneratedProof): for tools and tests that run no game world meanwhile,
/// since the bot's worlds share the game's process-wide state.
/// </summary>
public sealed class InProcessProver : IGeneratedLevelProver
{
    public string? Prove(GeneratedLevel level, CancellationToken cancel) => GeneratedProof.Run(level, cancel).Reason;
}

using System.Diagnostics;
using Hush.Authoring.Generation;
using Hush.Autoplay;

namespace Hush.Authoring.Endless;

/// <summary>
/// What proving one generated level found: the level proof (level checks, then the playtest bot
/// wins it without being killed) and, from difficulty 0.3 on, the careless runner's play, which
/// must not win it unseen (a level one can run through blindly is not worth offering).
/// </summary>
public sealed record GeneratedProof(GeneratedLevel Level, ProofResult Bot, CarelessResult? Careless, TimeSpan Wall)
{
    public const float CarelessFrom = 0.3f;

    public bool Proven => Bot.Proven && Careless is not { WonUnseen: true };

    /// <summary>Why the level was thrown away, in one line; null when proven.</summary>
    public string? Reason => !Bot.Proven ? Bot.Problem!.Message
        : Careless is { WonUnseen: true } ? "the careless runner won it unseen" : null;

    /// <summary>Proves a generated level in this process: nothing else may run game code meanwhile (see LevelProof).</summary>
    public static GeneratedProof Run(GeneratedLevel level, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var document = LevelDocument.Parse(level.Json, level.Name + ".json");
        var bot = LevelProof.Run(document, cancel: cancel);
        CarelessResult? careless = null;
        if (bot.Proven && level.Difficulty >= CarelessFrom)
        {
            cancel.ThrowIfCancellationRequested();
            careless = CarelessRun.PlayLevel(0, new AutoplayOptions
            {
                LevelTemplate = document.Compile(),
                MaxSeconds = LevelProof.MaxGameSeconds,
                Cancel = cancel,
                StopWhenNoticed = true,
            });
        }
        return new GeneratedProof(level, bot, careless, clock.Elapsed);
    }
}

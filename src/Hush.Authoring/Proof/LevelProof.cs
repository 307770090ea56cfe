using System.Diagnostics;
using Hush.Autoplay;

namespace Hush.Authoring;

/// <summary>
/// Proves a level document winnable: it must compile as a shipped template does, pass the level
/// checks of the asset check (one player, a finish, everything reachable, no cone on the start),
/// and then be won by the playtest bot, headless, in a fresh world of its own through the game's
/// real flow. The bot's worlds share the game's process-wide state (the progress record, the
/// scene singletons), so no other world may run game code in the process meanwhile; the editor
/// proves in a child process for that reason (see --prove).
/// </summary>
public static class LevelProof
{
    /// <summary>The game-time bound of the bot's play; a shipped level takes well under two minutes.</summary>
    public const float MaxGameSeconds = 240;
    /// <summary>Route samples: every this many frames (half a second at 60 frames a second).</summary>
    const int SampleEvery = 30;

    public static ProofResult Run(LevelDocument document, IProgress<ProofProgress>? progress = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        progress?.Report(new ProofProgress("checks", 0, 0));
        var assets = LevelDocument.ShippedAssets;
        Template template;
        try
        {
            template = document.Compile(assets);
        }
        catch (AssetException e)
        {
            return ProofResult.Failed(e.Message, PathInMessage(document, e.Message), clock.Elapsed);
        }
        cancel.ThrowIfCancellationRequested();
        var problems = LevelChecks.CheckTemplate(assets, template);
        if (problems.Count > 0) return ProofResult.Failed(problems[0], ObjectNamed(document, problems[0]), clock.Elapsed);
        progress?.Report(new ProofProgress("playing", 0.05f, 0));

        var route = new List<Vector3>();
        var result = AutoplayRunner.PlayLevel(0, new AutoplayOptions
        {
            LevelTemplate = template,
            MaxSeconds = MaxGameSeconds,
            Cancel = cancel,
            SampleEvery = SampleEvery,
            Sample = (t, p) =>
            {
                route.Add(p);
                // Most levels are won within a minute of play: the bar fills towards that.
                progress?.Report(new ProofProgress("playing", 0.05f + 0.95f * (1 - MathF.Exp(-t / 45f)), t));
            },
        });
        progress?.Report(new ProofProgress("done", 1, result.GameSeconds));
        if (result.Won) return new ProofResult(null, route, result.GameSeconds, result.Coins, result.TimesNoticed, clock.Elapsed);
        string how = result.Outcome switch
        {
            LevelOutcome.Lost => $"the playtest bot lost after {result.GameSeconds:0.0} s of play",
            LevelOutcome.NotLoaded => "the game did not build the level",
            _ => $"the playtest bot did not finish within {MaxGameSeconds:0} s of play",
        };
        return ProofResult.Failed(FormattableString.Invariant($"{document.ShownAs}: {how}"), null, clock.Elapsed, result, route);
    }

    /// <summary>Runs the proof on a pool thread; the document is copied first, so editing may go on.</summary>
    public static Task<ProofResult> RunInBackground(LevelDocument document, IProgress<ProofProgress>? progress = null, CancellationToken cancel = default)
    {
        var copy = document.Clone();
        return Task.Factory.StartNew(() => Run(copy, progress, cancel), cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The object a compile error lies in: its JSON path ("file: children[3].components[0]: reason").</summary>
    static string? PathInMessage(LevelDocument document, string message)
    {
        string rest = message.StartsWith(document.ShownAs + ": ", StringComparison.Ordinal) ? message[(document.ShownAs.Length + 2)..] : message;
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? document.PathAt(rest[..colon]) : null;
    }

    /// <summary>
    /// The object a level-check line is about: the check names things by their entity name followed
    /// by " at (", or the player's start; the longest name that fits wins.
    /// </summary>
    internal static string? ObjectNamed(LevelDocument document, string message)
    {
        string? best = null;
        int bestLength = 0;
        string? player = null;
        foreach (var (node, path) in document.Entities())
        {
            string name = LevelDocument.NameOf(node);
            if (player == null && node["template"]?.ToString() == "Player") player = path;
            if (name.Length <= bestLength) continue;
            if (message.Contains($" {name} at (", StringComparison.Ordinal) || message.Contains($": {name} at (", StringComparison.Ordinal))
            {
                best = path;
                bestLength = name.Length;
            }
        }
        if (best == null && message.Contains("the Finish", StringComparison.Ordinal))
            foreach (var (node, path) in document.Entities())
                if (node["template"]?.ToString() == "Prefabs/World/Finish") return path;
        return best ?? (message.Contains("player", StringComparison.Ordinal) ? player : null);
    }
}

/*
 * Parses the profiler's command line into an immutable set of options, walking the arguments once
 * and replacing the record with a changed copy for each option read. Numeric options share one
 * table of names and ranges, which drives both the checks and the error texts. A repeated option
 * keeps its last value.
 */
using System.Globalization;

namespace Hush.Bench.Profiling;

readonly record struct ProfileOptions(int? Level, int Frames, int Warmup, int Stress, int BotMinutes = 10, bool TraceAllocations = false)
{
    /// <summary>The numeric options with their ranges; a run beyond them would not fit in memory or in a sitting.</summary>
    static readonly (string name, int min, int max)[] Numbers =
    [
        ("--level", 0, 999), ("--frames", 1, 1_000_000), ("--warmup", 1, 1_000_000), ("--stress", 0, 1_000),
        ("--bot-minutes", 0, 600),
    ];

    const string Known = "known: --level N, --frames F, --warmup W, --stress K, --bot-minutes M, --trace-alloc";

    /// <summary>Reads the options after profile (or --frame-profile); a bad one gives a one-line error naming it.</summary>
    public static bool TryParse(string[] args, out ProfileOptions options, out string? error)
    {
        options = new ProfileOptions(null, 600, 300, 0);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name is "--frame-profile" or "profile") continue;
            if (name == "--trace-alloc") { options = options with { TraceAllocations = true }; continue; }
            int k = Array.FindIndex(Numbers, n => n.name == name);
            if (k < 0)
            {
                error = $"profile: unknown option '{name}' ({Known})";
                return false;
            }
            var (_, min, max) = Numbers[k];
            // A following "--" word counts as the next option, not as a value, while "-5" goes on
            // to fail the range check.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name}: needs a value, a whole number from {min} to {max}";
                return false;
            }
            string text = args[++i];
            // Parsing as long lets 3000000000 be reported as out of range instead of as no number;
            // the casts to int below are exact because the range check comes first.
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            {
                error = $"{name}: '{text}' is not a whole number (from {min} to {max})";
                return false;
            }
            if (value < min || value > max)
            {
                error = $"{name}: {value} is out of range ({min} to {max})";
                return false;
            }
            // Only names from Numbers get here, so the last arm means --stress. A new numeric
            // option needs its own arm, or its value would land in Stress.
            options = name switch
            {
                "--level" => options with { Level = (int)value },
                "--frames" => options with { Frames = (int)value },
                "--warmup" => options with { Warmup = (int)value },
                "--bot-minutes" => options with { BotMinutes = (int)value },
                _ => options with { Stress = (int)value },
            };
        }
        return true;
    }
}

namespace Hush.Engine;

/// <summary>Finds the known name nearest to a mistyped one, for "did you mean" hints in error lines.</summary>
internal static class NameSuggest
{
    /// <summary>The closest candidate within a few edits (case differences count as half), or null.</summary>
    public static string? Nearest(string typed, IEnumerable<string> candidates)
    {
        string? best = null;
        double bestScore = double.MaxValue;
        double limit = Math.Max(2, typed.Length / 3.0);
        foreach (var c in candidates)
        {
            double score = string.Equals(c, typed, StringComparison.OrdinalIgnoreCase)
                ? 0.5
                : Distance(typed.ToLowerInvariant(), c.ToLowerInvariant());
            if (score < bestScore || (score == bestScore && best != null && string.CompareOrdinal(c, best) < 0))
            {
                bestScore = score;
                best = c;
            }
        }
        return bestScore <= limit ? best : null;
    }

    /// <summary>" (did you mean 'x'?)" or an empty string.</summary>
    public static string Hint(string typed, IEnumerable<string> candidates)
    {
        var n = Nearest(typed, candidates);
        return n == null ? "" : $" (did you mean '{n}'?)";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}

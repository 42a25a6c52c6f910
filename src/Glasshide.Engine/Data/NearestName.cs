namespace Glasshide.Engine.Data;

/// <summary>
/// The known name a mistyped one was most likely meant to be, for "did you mean" hints in scene data errors: the
/// nearest by edit distance (a wrong, missing or extra letter, or two neighbours swapped, each count one; case is
/// ignored), and only when it is near enough that the two still share most of their letters.
/// </summary>
internal static class NearestName
{
    /// <summary>The nearest of <paramref name="known"/> to <paramref name="name"/>, or null when none is near; ties go to the first.</summary>
    public static string? Among(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            int allowed = Allowed(name, candidate);
            if (Math.Abs(candidate.Length - name.Length) > allowed) continue;
            int d = Distance(name, candidate);
            if (d <= allowed && d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    // One slip in a short name, two from five letters, three from nine; never as many as the shorter name has
    // letters, so "x" does not suggest "i".
    private static int Allowed(string a, string b)
    {
        int longer = Math.Max(a.Length, b.Length);
        int slips = longer <= 4 ? 1 : longer <= 8 ? 2 : 3;
        int shorter = Math.Min(a.Length, b.Length);
        return Math.Min(slips, shorter - 1);
    }

    /// <summary>Optimal string alignment distance, ignoring case.</summary>
    internal static int Distance(string a, string b)
    {
        int n = a.Length, m = b.Length;
        var before = new int[m + 1];
        var previous = new int[m + 1];
        var current = new int[m + 1];
        for (int j = 0; j <= m; j++) previous[j] = j;
        for (int i = 1; i <= n; i++)
        {
            current[0] = i;
            for (int j = 1; j <= m; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 2])
                    && char.ToLowerInvariant(a[i - 2]) == char.ToLowerInvariant(b[j - 1]))
                    d = Math.Min(d, before[j - 2] + 1);
                current[j] = d;
            }
            (before, previous, current) = (previous, current, before);
        }
        return previous[m];
    }
}

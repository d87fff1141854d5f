namespace CannonClash.Platform;

/// <summary>Small helpers for the messages of content loading: suggestions and short descriptions of values.</summary>
internal static class Names
{
    /// <summary>
    /// The edit distance between <paramref name="a"/> and <paramref name="b"/> (letter case ignored), or
    /// <paramref name="limit"/> as soon as it is known to reach it.
    /// </summary>
    public static int EditDistance(string a, string b, int limit)
    {
        if (Math.Abs(a.Length - b.Length) >= limit) return limit;
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            int rowBest = current[0];
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                rowBest = Math.Min(rowBest, current[j]);
            }
            if (rowBest >= limit) return limit;
            (previous, current) = (current, previous);
        }
        return Math.Min(previous[b.Length], limit);
    }

    /// <summary>The closest of <paramref name="candidates"/> to <paramref name="name"/> within two edits, or null.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var candidate in candidates)
        {
            int d = EditDistance(name, candidate, bestDistance);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>A list of names for a message, cut after <paramref name="max"/> entries.</summary>
    public static string List(IEnumerable<string> names, int max = 12)
    {
        var all = names.ToList();
        if (all.Count == 0) return "none";
        return all.Count <= max ? string.Join(", ", all) : string.Join(", ", all.Take(max)) + $", ... ({all.Count} in all)";
    }
}

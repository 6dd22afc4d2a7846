namespace Engine;

/// <summary>
/// The known name an author most likely meant by a misspelt one, for error messages: the closest by edit distance
/// (letter case counts half), if it is close enough to be a slip rather than another name.
/// </summary>
internal static class NearestName
{
    public static string? Find(string name, IEnumerable<string> known)
    {
        string? best = null;
        double bestDistance = double.MaxValue;
        foreach (var candidate in known)
        {
            if (candidate == name)
                continue;
            double d = Distance(name, candidate);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        // A third of the name may be wrong (at least one slip): "Spacng" is Spacing, "Colour" is Color, "X" is nothing.
        double allowed = Math.Max(1, name.Length / 3.0);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (nearest: \"X\")" when there is a near name, else empty.</summary>
    public static string Hint(string name, IEnumerable<string> known) => Find(name, known) is { } near ? $" (nearest: \"{near}\")" : "";

    // Edit distance with swaps of neighbours (optimal string alignment); a letter that differs only in case costs a half.
    private static double Distance(string a, string b)
    {
        var d = new double[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                double change = a[i - 1] == b[j - 1] ? 0 : char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0.5 : 1;
                double best = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + change);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    best = Math.Min(best, d[i - 2, j - 2] + 1);
                d[i, j] = best;
            }
        }
        return d[a.Length, b.Length];
    }
}

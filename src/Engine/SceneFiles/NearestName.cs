namespace Engine;

/// <summary>
/// The known name an author most likely meant by a misspelt one, for error messages: the closest by edit distance
/// (letter case counts half), if it is close enough to be a slip rather than another name. A broken file can raise
/// tens of thousands of these against long lists of names, so a candidate is dropped as soon as it cannot be near
/// enough, and measuring one allocates nothing.
/// </summary>
internal static class NearestName
{
    // Longer names are not compared: no author slips over a name of this length, and the table's rows stay small enough for the stack.
    private const int Longest = 128;

    public static string? Find(string name, IEnumerable<string> known)
    {
        long unbounded = long.MaxValue;
        return Find(name, known, ref unbounded);
    }

    /// <summary>The same, comparing at most <paramref name="budget"/> candidates (less those it compares); none when it runs out.</summary>
    public static string? Find(string name, IEnumerable<string> known, ref long budget)
    {
        if (name.Length > Longest)
            return null;
        // A third of the name may be wrong (at least one slip): "Spacng" is Spacing, "Colour" is Color, "X" is nothing.
        double allowed = Math.Max(1, name.Length / 3.0);
        string? best = null;
        double bestDistance = double.MaxValue;
        foreach (var candidate in known)
        {
            if (candidate == name || candidate.Length > Longest || Math.Abs(candidate.Length - name.Length) > allowed)
                continue;
            if (--budget < 0)
                return null;
            double d = Distance(name, candidate, Math.Min(allowed, bestDistance));
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (nearest: \"X\")" when there is a near name, else empty.</summary>
    public static string Hint(string name, IEnumerable<string> known) => Format(Find(name, known));

    public static string Hint(string name, IEnumerable<string> known, ref long budget) => Format(Find(name, known, ref budget));

    private static string Format(string? near) => near is not null ? $" (nearest: \"{near}\")" : "";

    /// <summary>
    /// Edit distance with swaps of neighbours (optimal string alignment); a letter that differs only in case costs a
    /// half. Gives up with infinity once every alignment of the rows so far costs more than <paramref name="limit"/>.
    /// </summary>
    private static double Distance(string a, string b, double limit)
    {
        // Three rows of the table: the one before last (for swaps), the last and the current.
        int width = b.Length + 1;
        Span<double> rows = stackalloc double[3 * width];
        var older = rows[..width];
        var last = rows.Slice(width, width);
        var current = rows.Slice(2 * width, width);
        for (int j = 0; j <= b.Length; j++)
            last[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            double rowBest = i;
            for (int j = 1; j <= b.Length; j++)
            {
                double change = a[i - 1] == b[j - 1] ? 0 : char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0.5 : 1;
                double best = Math.Min(Math.Min(last[j] + 1, current[j - 1] + 1), last[j - 1] + change);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    best = Math.Min(best, older[j - 2] + 1);
                current[j] = best;
                rowBest = Math.Min(rowBest, best);
            }
            // Costs along a row never fall further down the table, a swap included (it costs one on top of two rows up).
            if (rowBest > limit && (i < 2 || MinOf(last) > limit))
                return double.PositiveInfinity;
            var spare = older;
            older = last;
            last = current;
            current = spare;
        }
        return last[b.Length];
    }

    private static double MinOf(Span<double> row)
    {
        double min = double.MaxValue;
        foreach (var x in row)
            min = Math.Min(min, x);
        return min;
    }
}

namespace Brimtoll;

/// <summary>
/// The names of the people playing, as the preference store keeps them between runs: one entry, a name a line, in
/// turn order. A table plays with names only from <see cref="Min"/> of them; fewer read as none.
/// </summary>
public static class PlayerNames
{
    public const string Key = "players";

    public const int Min = 2;

    public const int Max = 16;

    /// <summary>Longest name kept: enough for a nickname, short enough for a card's line.</summary>
    public const int MaxLength = 20;

    /// <summary>The names kept; an empty list when there are none or the entry does not read.</summary>
    public static List<string> Read(PreferenceService? store)
    {
        if (store is null)
            return new List<string>();
        try
        {
            return Parse(store.GetString(Key, ""));
        }
        catch (PreferenceReadException)
        {
            return new List<string>();
        }
    }

    public static void Write(PreferenceService? store, IEnumerable<string> names) => store?.SetString(Key, Format(names));

    public static string Format(IEnumerable<string> names) => string.Join('\n', names);

    /// <summary>The names of a kept text: blank lines dropped, each trimmed and cut, at most <see cref="Max"/>.</summary>
    public static List<string> Parse(string text) =>
        text.Split('\n').Select(Clean).Where(n => n.Length > 0).Take(Max).ToList();

    /// <summary>A typed name as it is kept: one line, trimmed, at most <see cref="MaxLength"/> characters.</summary>
    public static string Clean(string name)
    {
        // Control characters (line ends, tabs) would split the kept entry.
        var line = new string(name.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        return line.Length > MaxLength ? line[..MaxLength].TrimEnd() : line;
    }

    /// <summary>The names a table plays with: the list when it has at least <see cref="Min"/>, else none.</summary>
    public static IReadOnlyList<string> ForTable(IReadOnlyList<string> names) => names.Count >= Min ? names : Array.Empty<string>();

    /// <summary>The names the current runtime's table plays with, read afresh from its store.</summary>
    internal static IReadOnlyList<string> AtTable() => ForTable(Parse(PreferenceStore.GetString(Key, "")));
}

namespace Engine;

/// <summary>
/// The settings file format, a small INI dialect:
/// <code>
/// # a comment (so is a line starting with ';'); blank lines are ignored
/// [store]                 # keys below are named "store.&lt;name&gt;"
/// key = the value         # the rest of the line after '=', white space around trimmed; may be empty
/// </code>
/// Comments take whole lines only, so a value may hold '#' or ';'. Names and sections are letters, digits,
/// '_' and '-' (sections may also hold '.'), compared without regard to letter case. A name may appear only once
/// per file. Anything else is an error naming the file and the line.
/// </summary>
public static class SettingsFile
{
    public readonly record struct Entry(string Key, string Value, int Line);

    public static List<Entry> Parse(string fileName, string text)
    {
        var entries = new List<Entry>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string section = "";
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.AsSpan().Trim();
            if (lineNumber == 1 && line.Length > 0 && line[0] == '\uFEFF')
                line = line[1..].Trim();
            if (line.IsEmpty || line[0] == '#' || line[0] == ';')
                continue;
            if (line[0] == '[')
            {
                if (line[^1] != ']')
                    throw Error(fileName, lineNumber, "a section header must end with ']'");
                var name = line[1..^1].Trim();
                if (!IsName(name, allowDot: true))
                    throw Error(fileName, lineNumber, "a section name must be letters, digits, '_', '-' or '.'");
                section = name.ToString();
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq < 0)
                throw Error(fileName, lineNumber, "expected 'name = value', a [section] header or a comment");
            var key = line[..eq].Trim();
            if (!IsName(key, allowDot: false))
                throw Error(fileName, lineNumber, "a setting name must be letters, digits, '_' or '-'");
            string fullKey = section.Length == 0 ? key.ToString() : $"{section}.{key}";
            if (!seen.Add(fullKey))
                throw Error(fileName, lineNumber, $"the setting '{fullKey}' is given twice");
            entries.Add(new Entry(fullKey, line[(eq + 1)..].Trim().ToString(), lineNumber));
        }
        return entries;
    }

    private static bool IsName(ReadOnlySpan<char> name, bool allowDot)
    {
        if (name.IsEmpty)
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || (allowDot && c == '.')))
                return false;
        }
        return true;
    }

    private static SettingsException Error(string fileName, int line, string what) =>
        new($"{fileName} line {line}: {what}.");
}

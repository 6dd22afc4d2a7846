using System.Globalization;
using System.Text;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The check of texts against the fonts, for <c>--check</c>: every line of the scene files and of the player's own
/// decks that holds a character no font (the main one nor any fallback) has is named as "file:line: warning: ...",
/// since it would draw as a box. Own decks are also read as the menu reads them, and their faults reported as errors.
/// </summary>
internal static class GlyphCheck
{
    /// <summary>The lines of a text with characters <paramref name="covers"/> refuses, and what to say of each (1 the first line).</summary>
    public static List<(int Line, string Message)> Find(string text, Func<int, bool> covers)
    {
        var found = new List<(int, string)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var missing = new List<int>();
        for (int n = 0; n < lines.Length; n++)
        {
            missing.Clear();
            foreach (var rune in lines[n].EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 0x20 || Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format || missing.Contains(cp) || covers(cp))
                    continue;
                missing.Add(cp);
            }
            if (missing.Count == 0)
                continue;
            var names = string.Join(", ", missing.Select(cp => $"U+{cp:X4}"));
            found.Add((n + 1, $"warning: {(missing.Count == 1 ? "the character" : "the characters")} {names} {(missing.Count == 1 ? "is" : "are")} in no font the game has (the main font or a fallback) and draw{(missing.Count == 1 ? "s" : "")} as a box"));
        }
        return found;
    }

    /// <summary>
    /// Checks the scene files under <paramref name="content"/>/scenes and the own decks in <paramref name="decks"/>
    /// (none: only the scenes), writing each finding to <paramref name="errors"/>; returns the number of errors (faults of own decks).
    /// </summary>
    public static int Run(string content, string? decks, Func<int, bool> covers, TextWriter errors)
    {
        int faults = 0;
        var scenes = Path.Combine(content, "scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var file in Directory.GetFiles(scenes, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Report(Path.GetRelativePath(content, file), File.ReadAllText(file), covers, errors);
        }
        if (decks is null || !Directory.Exists(decks))
            return faults;
        foreach (var file in Directory.GetFiles(decks, "*" + PlainTextDeck.Extension).Order(StringComparer.Ordinal))
        {
            if (PathKinds.NotAFile(file) is not null || new FileInfo(file).Length > PlainTextDeck.MaxFileBytes)
                continue;
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var error in PlainTextDeck.Parse(text).Errors)
            {
                errors.WriteLine($"{file}:{error.Line}: {error.Message}");
                faults++;
            }
            Report(file, text, covers, errors);
        }
        return faults;
    }

    private static void Report(string name, string text, Func<int, bool> covers, TextWriter errors)
    {
        foreach (var (line, message) in Find(text, covers))
            errors.WriteLine($"{name}:{line}: {message}");
    }
}

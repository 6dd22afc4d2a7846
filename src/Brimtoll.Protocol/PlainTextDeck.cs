namespace Brimtoll.Protocol;

/// <summary>One card of a plain-text deck, with the line its name is on.</summary>
public sealed record PlainTextCard(string Name, string Rule, int Line);

/// <summary>A fault of a plain-text deck: the line (1 first) and what is wrong.</summary>
public readonly record struct PlainTextDeckError(int Line, string Message);

/// <summary>A parsed plain-text deck: its title and cards, or the errors that refuse it.</summary>
public sealed record PlainTextDeck(string Title, IReadOnlyList<PlainTextCard> Cards, IReadOnlyList<PlainTextDeckError> Errors)
{
    // The same limits as the server's deck files: what the wire and the card's face can carry.
    public const int MaxNameLength = 80;
    public const int MaxRuleLength = 400;
    public const int MaxCards = 500;
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The file name ending of plain-text decks.</summary>
    public const string Extension = ".txt";

    public bool Ok => Errors.Count == 0;

    /// <summary>
    /// Reads a deck written by hand: the first line is the deck's title; after a blank line, each card is a paragraph
    /// of its name on one line and its rule on the lines below it (joined by spaces); paragraphs are separated by blank
    /// lines. Lines starting with '#' are comments. Every fault is reported with its line, and any fault refuses the deck.
    /// </summary>
    public static PlainTextDeck Parse(string text)
    {
        var errors = new List<PlainTextDeckError>();
        var cards = new List<PlainTextCard>();
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        string title = "";
        int titleLine = 0;
        var paragraph = new List<(string Text, int Line)>();
        for (int n = 0; n <= lines.Length; n++)
        {
            string line = n < lines.Length ? lines[n].Trim() : "";
            if (line.StartsWith('#'))
                continue;
            if (line.Length > 0)
            {
                paragraph.Add((line, n + 1));
                continue;
            }
            if (paragraph.Count == 0)
                continue;
            if (titleLine == 0)
            {
                (title, titleLine) = paragraph[0];
                Check(errors, title, MaxNameLength, titleLine, "the title");
                if (paragraph.Count > 1)
                    errors.Add(new(paragraph[1].Line, "leave a blank line after the title line; the cards follow it, one a paragraph"));
            }
            else
            {
                Card(paragraph, cards, errors);
            }
            paragraph.Clear();
        }
        if (titleLine == 0)
            errors.Add(new(1, "the file is empty: its first line is the deck's title, then one card a paragraph (a name line and its rule)"));
        else if (cards.Count == 0 && errors.Count == 0)
            errors.Add(new(titleLine, "the deck has no cards: after the title, write each card as a name line and its rule, with a blank line between cards"));
        if (cards.Count > MaxCards)
            errors.Add(new(cards[MaxCards].Line, $"the deck has more than {MaxCards} cards"));
        return new PlainTextDeck(title, cards, errors);
    }

    private static void Card(List<(string Text, int Line)> paragraph, List<PlainTextCard> cards, List<PlainTextDeckError> errors)
    {
        var (name, line) = paragraph[0];
        if (paragraph.Count == 1)
        {
            errors.Add(new(line, $"the card \"{name}\" has no rule: write it on the lines under the name"));
            return;
        }
        string rule = string.Join(' ', paragraph.Skip(1).Select(p => p.Text));
        Check(errors, name, MaxNameLength, line, "the card's name");
        Check(errors, rule, MaxRuleLength, paragraph[1].Line, $"the rule of \"{name}\"");
        cards.Add(new PlainTextCard(name, rule, line));
    }

    private static void Check(List<PlainTextDeckError> errors, string text, int max, int line, string what)
    {
        if (text.Length > max)
            errors.Add(new(line, $"{what} is longer than {max} characters"));
        else if (text.Any(char.IsControl))
            errors.Add(new(line, $"{what} contains a control character"));
        else if (WireText.Problem(text) is { } wire)
            errors.Add(new(line, $"{what} {wire}, which online play cannot carry"));
    }

    /// <summary>A deck id made from a file name ("My Deck.txt" is "my-deck"), or null when none can be made.</summary>
    public static string? IdFromFileName(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName).ToLowerInvariant();
        var id = new System.Text.StringBuilder();
        foreach (char c in stem)
        {
            bool plain = c is >= 'a' and <= 'z' or >= '0' and <= '9';
            if (plain)
                id.Append(c);
            else if (id.Length > 0 && id[^1] != '-')
                id.Append('-');
        }
        var result = id.ToString().TrimEnd('-');
        if (result.Length > 32)
            result = result[..32].TrimEnd('-');
        return result.Length == 0 ? null : result;
    }
}

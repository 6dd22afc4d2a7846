using System.Globalization;
using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// A game in progress as the preference store keeps it, so a closed window can go on at the same card: which deck
/// (its object's name), the title shown above the table, the card shown and the one before it (positions in the
/// deck's configured list, -1 for none), whether the last draw can still be taken back, the pile's order and
/// whether the stack under the top card shows. One entry of "name=value" lines.
/// </summary>
public sealed record SavedGame(string DeckName, string Title, int Shown, int Before, bool CanTakeBack, IReadOnlyList<int> Pile, bool LowerDeck)
{
    private const string Header = "brimtoll game 1";

    /// <summary>The entry of the game the controller plays now; none when nothing is worth keeping (no card shown).</summary>
    public static SavedGame? Of(GameManager game, TextField? title)
    {
        var deck = game.Deck;
        if (deck.IsMissing() || !game.IsActiveAndEnabled || game.ShownCard is null)
            return null;
        int Index(Card? card) => card is null ? -1 : deck.Deck.IndexOf(card);
        var pile = deck.Pile.Select(c => deck.Deck.IndexOf(c)).ToList();
        return new SavedGame(deck.SceneObject.Name, title.IsPresent() ? title.Text ?? "" : "", Index(game.ShownCard), Index(game.ShownBefore),
            game.CanTakeBack, pile, game.LowerDeck.IsPresent() && game.LowerDeck.ActiveSelf);
    }

    public string Format()
    {
        var text = new StringBuilder(Header).Append('\n');
        text.Append("deck=").Append(DeckName).Append('\n');
        text.Append("title=").Append(Title.ReplaceLineEndings(" ")).Append('\n');
        text.Append("shown=").Append(Shown.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("before=").Append(Before.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("undo=").Append(CanTakeBack ? "true" : "false").Append('\n');
        text.Append("pile=").Append(string.Join(',', Pile.Select(i => i.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        text.Append("lower=").Append(LowerDeck ? "true" : "false").Append('\n');
        return text.ToString();
    }

    /// <summary>The entry read back; none for an empty or foreign text.</summary>
    public static SavedGame? Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != Header)
            return null;
        var values = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            int eq = line.IndexOf('=');
            if (eq > 0)
                values[line[..eq]] = line[(eq + 1)..];
        }
        static bool Int(string? s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
        if (!values.TryGetValue("deck", out var deck) || deck.Length == 0 || !Int(values.GetValueOrDefault("shown"), out int shown)
            || !Int(values.GetValueOrDefault("before"), out int before) || !values.TryGetValue("pile", out var pileText))
            return null;
        var pile = new List<int>();
        foreach (var part in pileText.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Int(part, out int i))
                return null;
            pile.Add(i);
        }
        return new SavedGame(deck, values.GetValueOrDefault("title", ""), shown, before, values.GetValueOrDefault("undo") == "true", pile,
            values.GetValueOrDefault("lower") == "true");
    }

    /// <summary>Whether it fits a deck as configured now: every position in the list, no card twice, a card shown.</summary>
    public bool Fits(CardManager deck)
    {
        int n = deck.Deck.Count;
        var seen = new HashSet<int>();
        foreach (int i in Pile)
        {
            if (i < 0 || i >= n || !seen.Add(i))
                return false;
        }
        return Shown >= 0 && Shown < n && !seen.Contains(Shown) && Before >= -1 && Before < n && Before != Shown && !seen.Contains(Before);
    }

    /// <summary>The deck it belongs to, among the configured ones, when it still fits it.</summary>
    public CardManager? DeckAmong(IEnumerable<CardManager?> decks) =>
        decks.FirstOrDefault(d => d.IsPresent() && d.SceneObject.Name == DeckName && Fits(d));

    /// <summary>The saved game under the preference entry; none when there is none, it does not read, or it fits none of the decks.</summary>
    public static SavedGame? Read(Runtime runtime, string prefName, IEnumerable<CardManager?> decks)
    {
        var store = runtime.Services.Get<PreferenceService>();
        if (store is null || prefName.Length == 0)
            return null;
        string text;
        try
        {
            text = store.GetString(prefName, "");
        }
        catch (PreferenceReadException)
        {
            return null;
        }
        var saved = Parse(text);
        return saved is not null && saved.DeckAmong(decks) is not null ? saved : null;
    }
}

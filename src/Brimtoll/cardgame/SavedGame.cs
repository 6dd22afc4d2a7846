using System.Globalization;
using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// A game in progress as the preference store keeps it, so a closed window can go on at the same card: which deck
/// (its object's name), the title shown above the table, the card shown and the one before it (positions in the
/// deck's configured list, -1 for none), whether the last draw can still be taken back, the pile's order and
/// whether the stack under the top card shows, and a print of the deck's cards (a changed deck file is another
/// deck). One entry of "name=value" lines. Each deck keeps its own game (<see cref="KeyOf"/>); the entry under the
/// plain name is the latest one, the one "Continue" offers.
/// </summary>
public sealed record SavedGame(string DeckName, string Title, int Shown, int Before, bool CanTakeBack, IReadOnlyList<int> Pile, bool LowerDeck)
{
    private const string Header = "brimtoll game 1";

    /// <summary>The print of the deck's cards when kept; empty in entries written before prints were kept.</summary>
    public string Print { get; init; } = "";

    /// <summary>The names the game plays with, in turn order; none in entries written before games kept their players.</summary>
    public IReadOnlyList<string>? Players { get; init; }

    /// <summary>The game's seed (its <c>{random}</c> players).</summary>
    public int Seed { get; init; }

    /// <summary>The entry under which one deck (by its object's name) keeps its own game.</summary>
    public static string KeyOf(string prefName, string deckName) => prefName + "/" + deckName;

    /// <summary>The entry of the game the controller plays now; none when nothing is worth keeping (no card shown).</summary>
    public static SavedGame? Of(GameManager game, TextField? title)
    {
        var deck = game.Deck;
        if (deck.IsMissing() || !game.IsActiveAndEnabled || game.ShownCard is null)
            return null;
        int Index(Card? card) => card is null ? -1 : deck.Deck.IndexOf(card);
        var pile = deck.Pile.Select(c => deck.Deck.IndexOf(c)).ToList();
        return new SavedGame(deck.SceneObject.Name, title.IsPresent() ? title.Text ?? "" : "", Index(game.ShownCard), Index(game.ShownBefore),
            game.CanTakeBack, pile, game.LowerDeck.IsPresent() && game.LowerDeck.ActiveSelf) { Print = DeckPrint.Of(deck), Players = game.Players, Seed = game.Seed };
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
        text.Append("print=").Append(Print).Append('\n');
        if (Players is not null)
            text.Append("players=").Append(string.Join('\t', Players)).Append('\n');
        text.Append("seed=").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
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
            values.GetValueOrDefault("lower") == "true")
        {
            Print = values.GetValueOrDefault("print", ""),
            Players = values.TryGetValue("players", out var names) ? names.Split('\t', StringSplitOptions.RemoveEmptyEntries) : null,
            Seed = Int(values.GetValueOrDefault("seed"), out int seed) ? seed : 0,
        };
    }

    /// <summary>
    /// Whether it fits a deck as configured now: the same cards (when a print was kept), every position in the list,
    /// no card twice, a card shown.
    /// </summary>
    public bool Fits(CardManager deck)
    {
        if (Print.Length > 0 && Print != DeckPrint.Of(deck))
            return false;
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
    public static SavedGame? Read(Runtime runtime, string prefName, IEnumerable<CardManager?> decks) => Latest(runtime, prefName, decks)?.Saved;

    /// <summary>The saved game under the preference entry with the deck it fits, found once; none as for <see cref="Read"/>.</summary>
    public static (SavedGame Saved, CardManager Deck)? Latest(Runtime runtime, string prefName, IEnumerable<CardManager?> decks) =>
        ReadEntry(runtime, prefName) is { } saved && saved.DeckAmong(decks) is { } deck ? (saved, deck) : null;

    /// <summary>
    /// The game one deck keeps, whether or not it still fits it; entries from before each deck kept its own are
    /// found under the plain name.
    /// </summary>
    public static SavedGame? KeptFor(Runtime runtime, string prefName, string deckName)
    {
        if (ReadEntry(runtime, KeyOf(prefName, deckName)) is { } own)
            return own;
        return ReadEntry(runtime, prefName) is { } latest && latest.DeckName == deckName ? latest : null;
    }

    /// <summary>Forgets the game of one deck (and the latest entry when it is that deck's).</summary>
    public static void Forget(PreferenceService store, string prefName, string deckName)
    {
        store.SetString(KeyOf(prefName, deckName), "");
        string latest;
        try
        {
            latest = store.GetString(prefName, "");
        }
        catch (PreferenceReadException)
        {
            latest = "";
        }
        var other = Parse(latest);
        if (latest.Length > 0 && (other is null || other.DeckName == deckName))
            store.SetString(prefName, "");
    }

    /// <summary>The entry as written, none when there is none or it does not read.</summary>
    private static SavedGame? ReadEntry(Runtime runtime, string key)
    {
        var store = runtime.Services.Get<PreferenceService>();
        if (store is null || key.Length == 0)
            return null;
        try
        {
            return Parse(store.GetString(key, ""));
        }
        catch (PreferenceReadException)
        {
            return null;
        }
    }
}

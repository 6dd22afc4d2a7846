using Brimtoll.Protocol;

namespace Brimtoll;

/// <summary>What the card bindings share: the pointer rule and the reads of their non-text types.</summary>
internal static class CardPointer
{
    /// <summary>"oldcard" and "nextcard" name themselves; any other text (or none) means "currentcard".</summary>
    public static string Select(string? prefName) =>
        prefName is AnswerKeys.OldCard or AnswerKeys.NextCard ? prefName : AnswerKeys.CurrentCard;

    /// <summary>
    /// The text of a card binding for the types other than <c>String</c>: the text form of the bool, float or int
    /// entry <paramref name="prefName"/>, and for the remaining types <paramref name="prefName"/> itself.
    /// </summary>
    public static string OtherType(PrefTypes type, string prefName) => type switch
    {
        PrefTypes.Bool => ValueText.ToText(PreferenceStore.GetBool(prefName)),
        PrefTypes.Float => ValueText.ToText(PreferenceStore.GetFloat(prefName)),
        PrefTypes.Int => ValueText.ToText(PreferenceStore.GetInt(prefName)),
        _ => prefName,
    };

    /// <summary>
    /// The entry <paramref name="suffix"/> of the card the pointer names, cut to its length limit; empty text when
    /// either is absent.
    /// </summary>
    public static string Read(string? prefName, string suffix)
    {
        string pointer = Select(prefName);
        string id = PreferenceStore.GetString(pointer, "");
        var text = Limited(suffix, PreferenceStore.GetString(id + suffix, ""));
        return suffix is CardEntries.NameSuffix or CardEntries.RuleSuffix ? Named(text, pointer, id) : text;
    }

    /// <summary>
    /// A server card's placeholders with the kept players: the current card is the turn of the cards the game has
    /// played, the old one the turn before, the next one the turn after; the game's and the card's ids pick its
    /// <c>{random}</c> player, so a card reads the same each time it is read.
    /// </summary>
    private static string Named(string text, string pointer, string id)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var players = PlayerNames.AtTable();
        int played = Played();
        int turn = pointer switch
        {
            AnswerKeys.OldCard => played - 1,
            AnswerKeys.NextCard => played + 1,
            _ => played,
        };
        return Placeholders.Resolve(text, players, turn, StableHash(PreferenceStore.GetString(AnswerKeys.GameId, "")), StableHash(id));
    }

    /// <summary>The cards the server's game has played, as its last answer stored them (0 when it did not).</summary>
    public static int Played() =>
        int.TryParse(PreferenceStore.GetString(AnswerKeys.CardsPlayed, ""), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    // The same number in every run (a string's own hash code changes between runs).
    private static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }

    /// <summary>
    /// A card's name or rule cut to the deck files' limits (80 and 400 characters), other attributes as they are: a
    /// store written by an older version may hold longer texts, and a text of megabytes would stall every frame that
    /// lays it out.
    /// </summary>
    public static string Limited(string suffix, string text) => suffix switch
    {
        CardEntries.NameSuffix => ServerAnswerEntries.Cut(text, PlainTextDeck.MaxNameLength),
        CardEntries.RuleSuffix => ServerAnswerEntries.Cut(text, PlainTextDeck.MaxRuleLength),
        _ => text,
    };
}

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
    public static string Read(string? prefName, string suffix) =>
        Limited(suffix, PreferenceStore.GetString(PreferenceStore.GetString(Select(prefName), "") + suffix, ""));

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

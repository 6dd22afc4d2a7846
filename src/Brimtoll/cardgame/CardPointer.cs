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

    /// <summary>The entry <paramref name="suffix"/> of the card the pointer names; empty text when either is absent.</summary>
    public static string Read(string? prefName, string suffix) =>
        PreferenceStore.GetString(PreferenceStore.GetString(Select(prefName), "") + suffix, "");
}

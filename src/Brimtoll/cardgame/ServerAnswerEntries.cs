using System.Collections.Frozen;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// What a server answer may write into the preference store, for the two actions that store answers: not the entries
/// the program keeps for itself (<see cref="Protected"/>, and an empty "userId"), not more entries than
/// <see cref="MaxEntries(SettingsService?)"/>, and card texts and deck titles no longer than the deck files allow.
/// </summary>
public static class ServerAnswerEntries
{
    /// <summary>
    /// Entries the program writes for itself and no answer may write: the endpoint (only the connection check moves
    /// it), the kept local game, the finished-deck count, the chosen online deck, the players' names and the advert switch. Names are
    /// matched exactly, as the store matches them.
    /// </summary>
    public static readonly FrozenSet<string> Protected = FrozenSet.Create(StringComparer.Ordinal,
        ServerRequests.ServerUrlEntry, // NetworkAvailableCondition
        "savedGame",                   // SaveGameAction, read by ResumeGameAction and the menu's Continue
        "decksFinished",               // the restart screen's count (logic.yaml)
        "deckId",                      // the online deck list's choice (online-deck-choice.yaml)
        PlayerNames.Key,               // the Players screen's names
        ShowAdAction.AdsDisabledEntry);

    /// <summary>The entry-count cap when the settings do not name one: a 500-card deck's answer (about 2,500 pairs) fits.</summary>
    public const int DefaultMaxEntries = 4096;

    /// <summary>The setting's range; the write at the end of an answer is one transaction, so the cap bounds its frame.</summary>
    public const int MaxMaxEntries = 6144;

    /// <summary>Entries enciphered per frame: a slice takes about 1-2 ms, so a usual answer is stored in the frame it arrives.</summary>
    internal const int EntriesPerSlice = 512;

    /// <summary>Characters (names and values) enciphered per frame, for answers of few but long texts.</summary>
    internal const int CharactersPerSlice = 256 * 1024;

    /// <summary>Whether an answer may write this pair: never a protected entry, never an empty "userId".</summary>
    public static bool MayWrite(string key, string value) =>
        !Protected.Contains(key) && !(key == ServerRequests.UserIdEntry && string.IsNullOrEmpty(value));

    /// <summary>The most entries one answer may write: the setting <c>store.max-answer-entries</c>; out of range is a <see cref="SettingsException"/>.</summary>
    public static int MaxEntries(SettingsService? settings)
    {
        if (settings is null || !settings.Has(GameSettings.StoreMaxAnswerEntries))
            return DefaultMaxEntries;
        int value = settings.GetInt(GameSettings.StoreMaxAnswerEntries);
        if (value < 1 || value > MaxMaxEntries)
            throw settings.Invalid(GameSettings.StoreMaxAnswerEntries, $"a number of entries from 1 to {MaxMaxEntries}");
        return value;
    }

    internal static int MaxEntries() => MaxEntries(Runtime.Current.Services.Get<SettingsService>());

    /// <summary>
    /// The text a copied pair is stored with: deck titles ("deckname", "DECKNAME"i) and card names ("CARDNAME"i) cut to
    /// 80 characters, card rules ("CARDRULE"i) to 400, others as they are.
    /// </summary>
    public static string Copied(string key, string value)
    {
        if (key == AnswerKeys.DeckName || IsIndexed(key, AnswerKeys.DeckNamePrefix) || IsIndexed(key, AnswerKeys.CardNamePrefix))
            return Cut(value, PlainTextDeck.MaxNameLength);
        return IsIndexed(key, AnswerKeys.CardRulePrefix) ? Cut(value, PlainTextDeck.MaxRuleLength) : value;
    }

    /// <summary>Whether the key is the prefix followed by a number (digits only).</summary>
    private static bool IsIndexed(string key, string prefix)
    {
        if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        foreach (char c in key.AsSpan(prefix.Length))
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The text, or when longer than <paramref name="max"/> characters its start and "…", <paramref name="max"/>
    /// characters at most in all. The cut never splits a surrogate pair.
    /// </summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max)
            return text;
        int keep = max - 1;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return string.Concat(text.AsSpan(0, keep), "…");
    }
}

namespace Brimtoll.Protocol;

/// <summary>
/// A card's identifier on the wire (the values of "currentcard", "nextcard", "oldcard" and the deck's card keys):
/// its deck's id, <see cref="Separator"/>, its key within the deck. Keys and deck ids never hold the separator.
/// </summary>
public static class CardIds
{
    public const char Separator = '.';

    public static string Of(string deckId, string key) => string.Concat(deckId, Separator.ToString(), key);
}

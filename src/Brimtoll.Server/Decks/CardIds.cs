namespace Brimtoll.Server.Decks;

/// <summary>
/// A card's identifier on the wire: its deck id, '.', its key. Deck ids and card keys can
/// never hold '.', so an identifier names one card of one deck: the client stores cards by
/// identifier alone (id + "_Name", "_Rule", "_Url"), and two decks sharing one would show
/// each other's texts and images.
/// </summary>
public static class CardIds
{
    public const char Separator = '.';

    public static string Of(string deckId, string key) => deckId + Separator + key;

    /// <summary>The first card of <paramref name="deck"/> whose identifier another deck also has, or null.</summary>
    public static (int Index, string CardId, string OtherDeck)? Clash(DeckData deck, IEnumerable<DeckData> others)
    {
        var taken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var other in others)
        {
            if (other.Id == deck.Id)
                continue;
            foreach (var card in other.Cards)
                taken.TryAdd(Of(other.Id, card.Key), other.Id);
        }
        for (var i = 0; i < deck.Cards.Count; i++)
        {
            var id = Of(deck.Id, deck.Cards[i].Key);
            if (taken.TryGetValue(id, out var owner))
                return (i, id, owner);
        }
        return null;
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Brimtoll;

/// <summary>
/// A short print of a deck's cards, names and rules in order: a kept game belongs to the cards it was dealt from, so
/// an edited deck file does not resume a game of the cards it had before.
/// </summary>
public static class DeckPrint
{
    public static string Of(CardManager deck)
    {
        var text = new StringBuilder();
        foreach (var card in deck.Deck)
            text.Append(card.Name).Append('\u001f').Append(card.Rule).Append('\u001e');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())).AsSpan(0, 8));
    }
}

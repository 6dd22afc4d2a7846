using Engine;

namespace Brimtoll;

/// <summary>The decks a kept game may belong to: the configured ones and the player's own decks the menu lists now.</summary>
internal static class KeptDecks
{
    public static IEnumerable<CardManager?> Of(List<CardManager?> configured, DeckFolderList? own) =>
        own.IsPresent() ? configured.Concat(own.Decks) : configured;
}

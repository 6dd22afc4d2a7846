namespace Brimtoll.Server.Games;

/// <summary>
/// The dealing order of one game, stored as the deck-local card keys joined by <see cref="Separator"/>.
/// Keys are short slugs, so the stored text stays small and needs no escaping.
/// </summary>
public static class CardOrder
{
    public const char Separator = ',';

    public static string[] Shuffle(IReadOnlyList<string> keys)
    {
        var order = keys.ToArray();
        Random.Shared.Shuffle(order);
        return order;
    }

    public static string Encode(IReadOnlyList<string> keys) => string.Join(Separator, keys);

    public static string[] Decode(string stored) => stored.Split(Separator);
}

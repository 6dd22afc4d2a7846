namespace Brimtoll.Server.Players;

/// <summary>
/// Player identifiers this process has seen committed, so that starting a game need not
/// look the player up again on the single SQLite writer. Players are never deleted, so
/// an identifier once seen stays valid; only identifiers read back from a commit are
/// remembered, so an unknown player is never admitted (and the foreign key on games
/// would refuse it anyway). A slot holds one identifier and a newer one with the same
/// hash replaces it: the memory is fixed, a forgotten player is only looked up again,
/// and reads and writes of a slot are single reference stores, so no lock is needed.
/// </summary>
public sealed class KnownPlayers
{
    private const int Slots = 1 << 16;

    private readonly string?[] _slots = new string?[Slots];

    public bool Contains(string playerId) =>
        string.Equals(Volatile.Read(ref _slots[SlotOf(playerId)]), playerId, StringComparison.Ordinal);

    /// <summary>Call only once the player's row is known to be committed.</summary>
    public void Remember(string playerId) => Volatile.Write(ref _slots[SlotOf(playerId)], playerId);

    private static int SlotOf(string playerId) => (int)((uint)playerId.GetHashCode() % Slots);
}

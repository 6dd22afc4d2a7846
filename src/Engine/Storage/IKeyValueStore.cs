namespace Engine;

/// <summary>
/// The platform's persistent store of texts: names to values, kept across runs. A write is durable when the
/// call returns (<see cref="SetAllUnsynced"/> excepted). Enciphering, typed values and their text forms are the
/// game's business, not the store's.
/// </summary>
public interface IKeyValueStore
{
    bool Has(string name);

    /// <summary>The value under the name, or empty text when there is none.</summary>
    string Get(string name);

    /// <summary>How many entries the store holds, or null when it cannot tell cheaply.</summary>
    int? Count => null;

    /// <summary>Writes (or overwrites) the value under the name.</summary>
    void Set(string name, string value);

    /// <summary>
    /// Writes every entry as one unit, durable when the call returns: afterwards all of them are stored, and when the
    /// call fails (or the program dies during it) none is. A name given twice takes its last value. This default
    /// writes one entry after the other, which is only right for stores that cannot stop halfway; durable stores
    /// override it with one transaction.
    /// </summary>
    void SetAll(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (name, value) in entries)
            Set(name, value);
    }

    /// <summary>
    /// <see cref="SetAll"/> for data that can be fetched again (downloads kept as a cache): written as one unit and
    /// kept when the program ends or crashes, but the store need not wait for the disk, so a power loss or a system
    /// crash may lose the batch (never part of it). This default is <see cref="SetAll"/>.
    /// </summary>
    void SetAllUnsynced(IReadOnlyList<KeyValuePair<string, string>> entries) => SetAll(entries);

    /// <summary>
    /// Removes the entries of these names as one unit (names not stored are passed over). Used for data that can be
    /// fetched again, so, like <see cref="SetAllUnsynced"/>, it need not wait for the disk. A store that cannot
    /// remove entries says so.
    /// </summary>
    void RemoveAll(IReadOnlyList<string> names) => throw new NotSupportedException($"{GetType().Name} cannot remove entries.");
}

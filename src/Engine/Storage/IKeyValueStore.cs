namespace Engine;

/// <summary>
/// The platform's persistent store of texts: names to values, kept across runs. A write is durable when the
/// call returns. Enciphering, typed values and their text forms are the game's business, not the store's.
/// </summary>
public interface IKeyValueStore
{
    bool Has(string name);

    /// <summary>The value under the name, or empty text when there is none.</summary>
    string Get(string name);

    /// <summary>Writes (or overwrites) the value under the name.</summary>
    void Set(string name, string value);
}

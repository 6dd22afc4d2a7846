namespace Brimtoll;

/// <summary>
/// Texts gathered for one store write: each is enciphered when it is added, and <see cref="Commit"/> writes them all
/// as one unit (<see cref="Engine.IKeyValueStore.SetAll"/>), so nothing of a batch is read back before it is whole.
/// A key added twice keeps its last value. After a commit the batch is empty and can gather again.
/// </summary>
public sealed class PreferenceBatch
{
    private readonly PreferenceService _service;
    private readonly List<KeyValuePair<string, string>> _entries;

    internal PreferenceBatch(PreferenceService service, int capacity)
    {
        _service = service;
        _entries = new(Math.Max(capacity, 0));
    }

    /// <summary>Texts added since the last commit.</summary>
    public int Count => _entries.Count;

    public void Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries.Add(new(_service.Cipher.EncipherName(key), _service.Cipher.Encipher(value ?? "")));
    }

    /// <summary>Writes every text added as one unit, committed before the call returns; nothing when none was added.</summary>
    public void Commit()
    {
        if (_entries.Count > 0)
            _service.Store.SetAll(_entries);
        _entries.Clear();
    }

    /// <summary><see cref="Commit"/> without waiting for the disk, for texts that can be fetched again.</summary>
    public void CommitUnsynced()
    {
        if (_entries.Count > 0)
            _service.Store.SetAllUnsynced(_entries);
        _entries.Clear();
    }
}

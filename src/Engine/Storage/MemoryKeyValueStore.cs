/*
 * Keeps entries in one ordinal dictionary, so "a" and "A" are separate names. The batch methods
 * walk their list twice, checking and then changing, and the interface's default SetAllUnsynced
 * ends up in SetAll here.
 */
namespace Engine;

/// <summary>A store that lives in memory only, for tests and tools.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>
    /// The int property above cannot implement the interface's nullable one; without this line,
    /// callers through the interface would get its default, null.
    /// </summary>
    int? IKeyValueStore.Count => _entries.Count;

    /// <summary>
    /// The live dictionary, not a snapshot: adding a name during enumeration makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, string>> Entries => _entries;

    public bool Has(string name) => _entries.ContainsKey(name);

    public string Get(string name) => _entries.TryGetValue(name, out var v) ? v : "";

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _entries[name] = value;
    }

    /// <summary>Checks every entry before writing any, so a bad one leaves the store as it was.</summary>
    public void SetAll(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (name, value) in entries)
        {
            ArgumentNullException.ThrowIfNull(name, nameof(entries));
            ArgumentNullException.ThrowIfNull(value, nameof(entries));
        }
        // The indexer overwrites, so a=1 then a=2 leaves 2.
        foreach (var (name, value) in entries)
            _entries[name] = value;
    }

    public void RemoveAll(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
            ArgumentNullException.ThrowIfNull(name, nameof(names));
        // Remove ignores names not stored, so repeats are harmless.
        foreach (var name in names)
            _entries.Remove(name);
    }
}

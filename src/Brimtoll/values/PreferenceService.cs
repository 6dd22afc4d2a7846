using Engine;

namespace Brimtoll;

/// <summary>
/// The preference store over one platform store and one cipher: every name and value is stored enciphered,
/// every operation goes straight to the platform store. Games reach it through the static
/// <see cref="PreferenceStore"/>; it is a service of the runtime so tests can give each world its own.
/// Disposing it disposes the platform store (when that is disposable) and the cipher.
/// </summary>
public sealed class PreferenceService : IDisposable
{
    public PreferenceService(IKeyValueStore store, StoreCipher cipher)
    {
        Store = store;
        Cipher = cipher;
        // Every name of the store can be read without enciphering it twice; the slack covers names not yet written.
        if (store.Count is int entries and > 0)
            cipher.RememberNames(entries + StoreCipher.NameMemoLimit);
    }

    public IKeyValueStore Store { get; }

    public StoreCipher Cipher { get; }

    public bool HasKey(string key) => Store.Has(Cipher.EncipherName(key));

    /// <summary>The entry's text; the fallback when the entry is missing (or stored empty by a foreign writer).</summary>
    public string GetString(string key, string fallback = "")
    {
        string stored = Store.Get(Cipher.EncipherName(key));
        return stored.Length == 0 ? fallback : Decipher(key, stored);
    }

    public bool GetBool(string key) =>
        Read(key) is not { } text ? false
        : ValueText.TryParseBool(text, out bool v) ? v
        : throw NotA(key, "bool (True or False)");

    public int GetInt(string key) =>
        Read(key) is not { } text ? 0
        : ValueText.TryParseInt(text, out int v) ? v
        : throw NotA(key, "32-bit integer");

    public float GetFloat(string key) =>
        Read(key) is not { } text ? 0f
        : ValueText.TryParseStoredFloat(text, out float v) ? v
        : throw NotA(key, "float");

    public long GetLong(string key) =>
        Read(key) is not { } text ? 0L
        : ValueText.TryParseLong(text, out long v) ? v
        : throw NotA(key, "64-bit integer");

    public void SetString(string key, string value) => Store.Set(Cipher.EncipherName(key), Cipher.Encipher(value ?? ""));

    public void SetBool(string key, bool value) => SetString(key, ValueText.ToText(value));

    public void SetInt(string key, int value) => SetString(key, ValueText.ToText(value));

    public void SetFloat(string key, float value) => SetString(key, ValueText.ToText(value));

    public void SetLong(string key, long value) => SetString(key, ValueText.ToText(value));

    /// <summary>
    /// Writes the texts as one unit, committed before the call returns (<see cref="IKeyValueStore.SetAll"/>): all of
    /// them are stored, or, when the write fails or the program dies during it, none. A key given twice keeps its last value.
    /// </summary>
    public void SetStrings(IEnumerable<KeyValuePair<string, string>> entries) => Batch(entries).Commit();

    /// <summary>
    /// <see cref="SetStrings"/> for texts that can be fetched again (the image cache): one unit, kept when the program
    /// ends, but not waited onto the disk (<see cref="IKeyValueStore.SetAllUnsynced"/>).
    /// </summary>
    public void SetStringsUnsynced(IEnumerable<KeyValuePair<string, string>> entries) => Batch(entries).CommitUnsynced();

    /// <summary>
    /// An empty batch: texts enciphered as they are added, written as one unit by <see cref="PreferenceBatch.Commit"/>.
    /// Adding can be spread over frames while the store write stays one.
    /// </summary>
    public PreferenceBatch Batch(int capacity = 8) => new(this, capacity);

    /// <summary>Removes the entries of these keys as one unit (keys not stored are passed over); not waited onto the disk.</summary>
    public void DeleteKeys(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Store.RemoveAll(keys.Select(key => Cipher.EncipherName(key ?? throw new ArgumentNullException(nameof(keys)))).ToList());
    }

    private PreferenceBatch Batch(IEnumerable<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var batch = Batch(entries.TryGetNonEnumeratedCount(out int n) ? n : 8);
        foreach (var (key, value) in entries)
            batch.Add(key, value);
        return batch;
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        Cipher.Dispose();
    }

    /// <summary>The deciphered text, or null for a missing entry.</summary>
    private string? Read(string key)
    {
        string stored = Store.Get(Cipher.EncipherName(key));
        return stored.Length == 0 ? null : Decipher(key, stored);
    }

    private string Decipher(string key, string stored) =>
        Cipher.TryDecipher(stored, out string text, out string problem) ? text : throw new PreferenceReadException(key, problem);

    private static PreferenceReadException NotA(string key, string type) => new(key, $"its text is not a {type}");
}

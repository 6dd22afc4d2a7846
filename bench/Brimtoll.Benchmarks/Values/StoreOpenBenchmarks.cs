using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Benchmarks.Values;

/// <summary>
/// The durable store at 1,000, 10,000 and 100,000 entries (enciphered names and values, as the game writes them).
/// Opening it, against its time target alone: a bare connection that took the exclusive lock and ran the
/// integrity check came out slower than the open itself (the store's own connection settings make the check
/// cheaper), so it bounded nothing and is not kept as a floor. The spread read: every name read once in turn through the
/// preference store, repeatedly (so a memory of enciphered names smaller than the store never hits), beside
/// the same reads with every name enciphered afresh. Target: open under 50 ms at 100,000.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StoreOpenBenchmarks
{
    private const string Key = "benchmark key of 32 characters!!";

    [Params(1_000, 10_000, 100_000)]
    public int Entries;

    private string _folder = null!;
    private string _path = null!;
    private string[] _names = null!;
    private PreferenceService? _preferences;
    private StoreCipher? _fresh;

    private const int ReadsPerInvoke = 1_000;
    private int _next;

    /// <summary>The store file with its entries, closed.</summary>
    [GlobalSetup(Targets = [nameof(Open), nameof(OpenAndCount)])]
    public void WriteStore()
    {
        Log.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-bench-open-" + Guid.NewGuid().ToString("N"));
        _path = Path.Combine(_folder, "preferences.db");
        _names = Enumerable.Range(0, Entries).Select(i => $"{i % 52}_Card{i}").ToArray();
        using var cipher = new StoreCipher(Key);
        using var store = SqliteKeyValueStore.Open(_path);
        store.SetAll(_names.Select(n => new KeyValuePair<string, string>(cipher.EncipherName(n), cipher.Encipher("value of " + n))).ToArray());
    }

    /// <summary>The store open through the preference store, as at start-up, every entry read once.</summary>
    [GlobalSetup(Targets = [nameof(SpreadReadFloor_EncipherEveryName), nameof(SpreadRead)])]
    public void OpenStore()
    {
        WriteStore();
        _preferences = new PreferenceService(SqliteKeyValueStore.Open(_path), new StoreCipher(Key));
        _fresh = new StoreCipher(Key);
        foreach (var name in _names)
            _preferences!.GetString(name);
    }

    [Benchmark, BenchmarkCategory("open")]
    public int Open()
    {
        using var store = SqliteKeyValueStore.Open(_path);
        return store.Path.Length;
    }

    /// <summary>The open as start-up does it: the preference store also counts the entries to size its memory of names.</summary>
    [Benchmark, BenchmarkCategory("open")]
    public int OpenAndCount()
    {
        using var store = SqliteKeyValueStore.Open(_path);
        return store.Count;
    }

    /// <summary>The next 1,000 names of the store in turn, each read once; over the invocations every name is read in turn.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = ReadsPerInvoke), BenchmarkCategory("spread read")]
    public int SpreadReadFloor_EncipherEveryName()
    {
        int n = 0;
        var store = _preferences!.Store;
        for (int k = 0; k < ReadsPerInvoke; k++)
        {
            n += store.Get(_fresh!.Encipher(_names[_next])).Length;
            _next = _next + 1 == _names.Length ? 0 : _next + 1;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = ReadsPerInvoke), BenchmarkCategory("spread read")]
    public int SpreadRead()
    {
        int n = 0;
        for (int k = 0; k < ReadsPerInvoke; k++)
        {
            n += _preferences!.GetString(_names[_next]).Length;
            _next = _next + 1 == _names.Length ? 0 : _next + 1;
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _preferences?.Dispose();
        _fresh?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

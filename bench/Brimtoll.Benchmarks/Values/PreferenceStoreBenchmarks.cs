using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Benchmarks.Values;

/// <summary>
/// Preference reads and writes of a 20-character entry on the durable store, each beside its floor measured
/// in the same run: for a read, Base64 decoding plus AES-256-ECB deciphering of the stored value; for a write,
/// one committed upsert on a SQLite file set up like the store's (WAL, full sync, exclusive lock).
/// Targets: a read at most 3 times its floor, a write at most 1.2 times.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PreferenceStoreBenchmarks
{
    private const string Key = "benchmark key of 32 characters!!";
    private const string Name = "17_Name";
    // Two values of 20 characters, written in turn: SQLite skips rewriting a row that does not change, so
    // writing one value over and over would measure no commit at all.
    private const string Value = "The Ace of Brimtoll!";
    private const string OtherValue = "The Two of Brimtoll!";

    private string _folder = null!;
    private Runtime _runtime = null!;
    private Aes _aes = null!;
    private string _stored = null!;
    private string[] _storedPair = null!;
    private int _turn;
    private readonly byte[] _cipherBuffer = new byte[64];
    private readonly byte[] _plainBuffer = new byte[64];
    private SqliteConnection _floorConnection = null!;
    private SqliteCommand _floorUpsert = null!;
    private string _physicalName = null!;
    private SqliteParameter _floorValue = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);

        _runtime = new Runtime(seed: 1);
        var settings = SettingsService.FromText($"[server]\norigin = http://127.0.0.1:5311\n[store]\nkey = {Key}\n");
        var preferences = GameSetup.AttachPreferences(_runtime, settings, storePath: Path.Combine(_folder, "preferences.db"));
        PreferenceStore.SetString(Name, Value);
        _physicalName = preferences.Cipher.Encipher(Name);
        _stored = preferences.Cipher.Encipher(Value);
        _storedPair = [_stored, preferences.Cipher.Encipher(OtherValue)];

        _aes = Aes.Create();
        _aes.Key = Encoding.ASCII.GetBytes(Key);

        _floorConnection = new SqliteConnection($"Data Source={Path.Combine(_folder, "floor.db")};Pooling=False");
        _floorConnection.Open();
        Execute("PRAGMA locking_mode = EXCLUSIVE");
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = FULL");
        Execute("CREATE TABLE entries (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
        _floorUpsert = _floorConnection.CreateCommand();
        _floorUpsert.CommandText = "INSERT INTO entries (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";
        _floorUpsert.Parameters.AddWithValue("$name", _physicalName);
        _floorValue = _floorUpsert.Parameters.AddWithValue("$value", _stored);
        _floorUpsert.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var c = _floorConnection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int ReadFloor_Base64DecodeAndDecipher()
    {
        Convert.TryFromBase64String(_stored, _cipherBuffer, out int n);
        return _aes.DecryptEcb(_cipherBuffer.AsSpan(0, n), _plainBuffer, PaddingMode.PKCS7);
    }

    [Benchmark, BenchmarkCategory("read")]
    public string GetString() => PreferenceStore.GetString(Name, "");

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public int WriteFloor_CommittedUpsert()
    {
        _floorValue.Value = _storedPair[_turn ^= 1];
        return _floorUpsert.ExecuteNonQuery();
    }

    [Benchmark, BenchmarkCategory("write")]
    public void SetString() => PreferenceStore.SetString(Name, (_turn ^= 1) == 0 ? Value : OtherValue);

    [GlobalCleanup]
    public void Cleanup()
    {
        _floorUpsert.Dispose();
        _floorConnection.Dispose();
        _aes.Dispose();
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

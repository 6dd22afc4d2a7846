using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Images;

/// <summary>
/// A 100-card deck answer stored by <see cref="StoreDeckParametersToPlayerPrefsAction"/> on the durable store: 300
/// entries (name, rule, image address) in one committed transaction, plus the image cache's check of each card's
/// image, all on the main thread. Two decks with different texts are stored in turn, so every row really changes.
/// "CachedImages": every card image is already cached (a deck played before), so no download starts. "NewImages":
/// none is, so the action starts 100 downloads (to a closed loopback port; cleaned up between iterations).
/// For comparison, the same 300 entries written one committed write at a time. Target: the deck under 10 ms.
/// </summary>
[MemoryDiagnoser]
public class DeckStoreBenchmarks
{
    private const string Key = "benchmark key of 32 characters!!";
    private const int Cards = 100;

    private string _folder = null!;
    private Runtime _runtime = null!;
    private ImageManager _cache = null!;
    private StoreDeckParametersToPlayerPrefsAction _action = null!;
    private AnswerDictionary[] _cached = null!, _fresh = null!;
    private KeyValuePair<string, string>[][] _entries = null!;
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(seed: 1);
        var settings = SettingsService.FromText($"[server]\norigin = http://127.0.0.1:5311\n[store]\nkey = {Key}\n");
        GameSetup.AttachPreferences(_runtime, settings, storePath: Path.Combine(_folder, "preferences.db"));
        _runtime.Services.Set(new WebClient());
        _cache = new SceneObject(_runtime, "Images").AddComponent<ImageManager>();
        _action = new SceneObject(_runtime, "Deck").AddComponent<StoreDeckParametersToPlayerPrefsAction>();
        _runtime.Step(1.0 / 60);

        // A cached card image as the cache holds it, under every address of the cached decks.
        string image = Convert.ToBase64String(CardImages.Png("art"));
        _cached = [Deck("A", "https://cards.example.org/"), Deck("B", "https://cards.example.org/")];
        for (int i = 0; i < Cards; i++)
        {
            PreferenceStore.SetString($"https://cards.example.org/card{i}.png_Image", image);
            PreferenceStore.SetString($"https://cards.example.org/card{i}.png_Version", "1");
        }
        // Nothing listens on port 9 of the loopback host: each download fails at once.
        _fresh = [Deck("A", "http://127.0.0.1:9/"), Deck("B", "http://127.0.0.1:9/")];
        _entries = _cached.Select(deck => Enumerable.Range(0, Cards).SelectMany(i => new KeyValuePair<string, string>[]
        {
            new(deck["CARDID" + i] + "_Name", deck["CARDNAME" + i]),
            new(deck["CARDID" + i] + "_Rule", deck["CARDRULE" + i]),
            new(deck["CARDID" + i] + "_Url", deck["CARDURL" + i]),
        }).ToArray()).ToArray();
    }

    private static AnswerDictionary Deck(string edition, string host)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["CARDCOUNT"] = Cards.ToString() };
        for (int i = 0; i < Cards; i++)
        {
            answer["CARDID" + i] = "party." + i;
            answer["CARDNAME" + i] = $"Card {i} ({edition})";
            answer["CARDRULE" + i] = $"Everyone to your left takes a turn telling a story about card {i}, edition {edition}.";
            answer["CARDURL" + i] = $"{host}card{i}.png";
            answer["CARDVERSION" + i] = "1";
        }
        return answer;
    }

    [Benchmark]
    public bool Deck100_CachedImages()
    {
        SetImageBenchmarks.Run(_action.StartAction(_cached[_turn ^= 1]));
        return _action.IsDone;
    }

    [Benchmark]
    [InvocationCount(1)]
    public bool Deck100_NewImages()
    {
        SetImageBenchmarks.Run(_action.StartAction(_fresh[_turn ^= 1]));
        return _action.IsDone;
    }

    [IterationCleanup(Target = nameof(Deck100_NewImages))]
    public void EndDownloads()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (_cache.RunningRoutineCount > 0 && DateTime.UtcNow < deadline)
        {
            _runtime.Step(0);
            Thread.Yield();
        }
    }

    [Benchmark]
    public void Entries300_SeparateCommits()
    {
        foreach (var (key, value) in _entries[_turn ^= 1])
            PreferenceStore.SetString(key, value);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Brimtoll.Benchmarks.Values;

/// <summary>
/// Server answers stored the way the game's deck flow stores them (the deck action, then the copy action, as
/// GameArrived runs them) on the durable store, with the runtime stepped a frame at a time: the longest frame (the
/// runtime's step) while an answer is stored. The answers: one of junk pairs at the entry cap (4,096 pairs, about
/// 1 MB), one of 80,000 pairs (refused), a deck at the cap (816 cards, every image a download to a closed loopback
/// port), a deck of 10,000 cards (refused) and a deck whose card texts are 1 MB each. Target: no frame over 33 ms.
/// <c>-- answer-storing</c> prints the figures.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class AnswerStoringBenchmarks
{
    private AnswerStoring _storing = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _storing = new AnswerStoring();
    }

    [GlobalCleanup]
    public void Cleanup() => _storing.Dispose();

    [Benchmark]
    public double PairsAtTheCap_LongestFrame() => _storing.Store(AnswerStoring.Pairs(ServerAnswerEntries.DefaultMaxEntries, 240)).Longest;

    [Benchmark]
    public double DeckAtTheCap_LongestFrame() => _storing.Store(AnswerStoring.Deck(AnswerStoring.CardsAtTheCap, 60, 300)).Longest;

    [Benchmark]
    public double DeckOfMegabyteTexts_LongestFrame() => _storing.Store(AnswerStoring.Deck(2, 1 << 20, 1 << 20)).Longest;

    /// <summary>The figures in one run: for each answer the frames it took and the longest, over several rounds.</summary>
    public static void Report()
    {
        Log.SetSinks();
        using var storing = new AnswerStoring();
        var cases = new (string What, Func<AnswerDictionary> Answer)[]
        {
            ("4,096 pairs of 240 characters (the cap, about 1 MB)", () => AnswerStoring.Pairs(ServerAnswerEntries.DefaultMaxEntries, 240)),
            ("80,000 pairs (past the cap, refused)", () => AnswerStoring.Pairs(80_000, 4)),
            ($"a deck of {AnswerStoring.CardsAtTheCap} cards with images (the cap)", () => AnswerStoring.Deck(AnswerStoring.CardsAtTheCap, 60, 300)),
            ("a deck of 500 cards with images", () => AnswerStoring.Deck(500, 60, 300)),
            ("a deck of 10,000 cards (past the cap, refused)", () => AnswerStoring.Deck(10_000, 20, 40)),
            ("a deck of 2 cards with 1 MB names and rules", () => AnswerStoring.Deck(2, 1 << 20, 1 << 20)),
        };
        foreach (var (what, make) in cases)
            Print(storing, what, make);
        var read = storing.ReadCard();
        Console.WriteLine($"{"the card bindings reading a 1 MB stored name and rule",-52} {read:0.0} ms");
        using var most = new AnswerStoring(ServerAnswerEntries.MaxMaxEntries);
        Print(most, $"{ServerAnswerEntries.MaxMaxEntries:N0} pairs of 160 characters (the setting's most)", () => AnswerStoring.Pairs(ServerAnswerEntries.MaxMaxEntries, 160));
    }

    private static void Print(AnswerStoring storing, string what, Func<AnswerDictionary> make)
    {
        var longest = new List<double>();
        int frames = 0;
        // The first round warms up; the other five are measured.
        for (int round = 0; round < 6; round++)
        {
            var (frame, took) = storing.Store(make());
            if (round > 0)
                longest.Add(frame);
            frames = took;
        }
        longest.Sort();
        Console.WriteLine($"{what,-52} {frames,3} frame(s); longest frame median {longest[longest.Count / 2],5:0.0} ms, max {longest[^1],5:0.0} ms");
    }
}

/// <summary>The runtime, store and actions the storing benchmark steps.</summary>
public sealed class AnswerStoring : IDisposable
{
    private const string Key = "benchmark key of 32 characters!!";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brimtoll-answers-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly ImageManager _cache;
    private readonly StoreDeckParametersToPlayerPrefsAction _deck;
    private readonly StoreParametersToPlayerPrefsAction _copy;
    private readonly Host _host;
    private int _edition;

    /// <param name="cap">The setting <c>store.max-answer-entries</c>; none: the shipped cap.</param>
    public AnswerStoring(int? cap = null)
    {
        _runtime = new Runtime(seed: 1);
        string max = cap is int n ? $"max-answer-entries = {n}\n" : "";
        var settings = SettingsService.FromText($"[server]\norigin = http://127.0.0.1:5311\n[store]\nkey = {Key}\n{max}");
        GameSetup.AttachPreferences(_runtime, settings, storePath: Path.Combine(_folder, "preferences.db"));
        _runtime.Services.Set(new WebClient());
        _cache = new SceneObject(_runtime, "Images").AddComponent<ImageManager>();
        _deck = new SceneObject(_runtime, "Deck").AddComponent<StoreDeckParametersToPlayerPrefsAction>();
        _copy = new SceneObject(_runtime, "Copy").AddComponent<StoreParametersToPlayerPrefsAction>();
        _host = new SceneObject(_runtime, "Runner").AddComponent<Host>();
        _runtime.Step(1.0 / 60);
    }

    /// <summary>The largest deck whose getDeck answer (5 pairs a card and 13 more) the copy action takes under the shipped cap.</summary>
    public const int CardsAtTheCap = (ServerAnswerEntries.DefaultMaxEntries - 13) / 5;

    /// <summary>A routine host.</summary>
    public sealed class Host : Component;

    /// <summary>Junk pairs of the given value length (the answer of a server gone wrong).</summary>
    public static AnswerDictionary Pairs(int count, int valueLength)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES" };
        string filler = new('v', Math.Max(valueLength - 8, 0));
        for (int i = 1; i < count; i++)
            answer["junk" + i] = i.ToString("D8") + filler;
        return answer;
    }

    /// <summary>A deck answer with the game keys, each card with an image address on a closed loopback port.</summary>
    public static AnswerDictionary Deck(int cards, int nameLength, int ruleLength)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["deckid"] = "big", ["deckname"] = "Big", ["CARDCOUNT"] = cards.ToString() };
        string name = new('n', nameLength), rule = new('r', ruleLength);
        for (int i = 0; i < cards; i++)
        {
            answer["CARDID" + i] = "big." + i;
            answer["CARDNAME" + i] = name;
            answer["CARDRULE" + i] = rule;
            answer["CARDURL" + i] = $"http://127.0.0.1:9/big/{i}.png";
            answer["CARDVERSION" + i] = "1";
        }
        foreach (var (key, value) in new[] { ("gameid", "1"), ("currentcard", "big.0"), ("nextcard", "big.1"), ("oldcard", "none"),
            ("cardsplayed", "0"), ("cardsleft", cards.ToString()), ("cardtotal", cards.ToString()), ("gameover", "NO") })
            answer[key] = value;
        return answer;
    }

    /// <summary>Stores the answer through the deck action, then the copy action; the longest frame and the frames it took.</summary>
    public (double Longest, int Frames) Store(AnswerDictionary answer)
    {
        // A pair differs from round to round (without adding one: the cap counts them).
        answer["SUCCESS"] = "YES " + ++_edition;
        // The routine's first step runs when it is started, inside the frame the answer arrives in.
        var watch = Stopwatch.StartNew();
        var routine = _host.StartRoutine(Both(answer));
        double longest = watch.Elapsed.TotalMilliseconds;
        int frames = 1;
        while (routine is not null && !routine.IsDone)
        {
            long start = Stopwatch.GetTimestamp();
            _runtime.Step(1.0 / 60);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("the answer was not stored in 60 s");
        }
        // The downloads the deck started, stepped to their end like the frames that follow the card.
        while (_cache.RunningRoutineCount > 0 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            long start = Stopwatch.GetTimestamp();
            _runtime.Step(1.0 / 60);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Thread.Sleep(1);
        }
        return (longest, frames);
    }

    private System.Collections.IEnumerator Both(AnswerDictionary answer)
    {
        yield return _deck.StartAction(answer);
        yield return _copy.StartAction(answer);
    }

    /// <summary>The card bindings reading a card whose stored name and rule are 1 MB each (a store of an older version).</summary>
    public double ReadCard()
    {
        string huge = new('x', 1 << 20);
        PreferenceStore.SetStrings([new("old_Name", huge), new("old_Rule", huge), new("currentcard", "old")]);
        var name = _host.SceneObject.AddComponent<PlayerPrefCardNameBinding>();
        var rule = _host.SceneObject.AddComponent<PlayerPrefCardRuleBinding>();
        (name.myType, rule.myType) = (PrefTypes.String, PrefTypes.String);
        var watch = Stopwatch.StartNew();
        int length = name.GetStringValue().Length + rule.GetStringValue().Length;
        double ms = watch.Elapsed.TotalMilliseconds;
        return length == 480 ? ms : throw new InvalidOperationException("the bindings gave the texts whole");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Brimtoll.Server.Hosting;
using Engine;
using Microsoft.AspNetCore.Builder;

namespace Brimtoll.Benchmarks.Net;

/// <summary>
/// The game's online screens (content/scenes/main.yaml, headless) wired as the program wires itself (preference
/// store in an SQLite file, the web client) against the reference server in this process, whose one deck has 50
/// cards with 512 x 768 images (or another number of cards with pictures of another size). Frames are paced to 60 a
/// second as the program paces them and stepped with their measured length; the longest frame (the runtime's step)
/// is kept.
/// </summary>
public sealed class OnlinePlay : IDisposable
{
    public const int DefaultCards = 50;
    private static readonly TimeSpan Pace = TimeSpan.FromSeconds(1.0 / 60);

    private readonly WebApplication _server;
    private readonly string _folder;
    private readonly string _deckName;
    private Runtime _runtime = null!;
    private LoadedScene _scene = null!;
    private long _last;

    /// <param name="decks">A folder <see cref="WriteDeck"/> filled with a deck of this size already (by another process, so that
    /// drawing its pictures is not in this one's memory); by default the deck is written here.</param>
    public OnlinePlay(int cards = DefaultCards, int width = 512, int height = 768, string? decks = null)
    {
        Cards = cards;
        _deckName = DeckName(cards, width, height);
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-online-bench-" + Guid.NewGuid().ToString("N"));
        if (decks is null)
        {
            decks = Path.Combine(_folder, "decks");
            WriteDeck(decks, cards, width, height);
        }
        _server = ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = "http://127.0.0.1:0",
            ["Brimtoll:DataFolder"] = Path.Combine(_folder, "server"),
            ["Brimtoll:DecksFolder"] = decks,
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        });
        ServerApp.StartAsync(_server).GetAwaiter().GetResult();
        BaseUrl = _server.Urls.First().TrimEnd('/');
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        Launch(fresh: true);
    }

    public string BaseUrl { get; }

    public int Cards { get; }

    /// <summary>Whether the game has every card's picture of the deck stored under the version the server gave it.</summary>
    public bool AllPicturesCached
    {
        get
        {
            for (int card = 1; card <= Cards; card++)
            {
                string url = $"{BaseUrl}/images/fifty/card-{card}.png";
                if (PreferenceStore.GetString(url + "_Version", "").Length == 0)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The characters the deck's cached pictures take in the store (its memory copy keeps every one written or read).</summary>
    public long CachedPictureChars()
    {
        var preferences = _runtime.Services.Require<PreferenceService>();
        long chars = 0;
        for (int card = 1; card <= Cards; card++)
            chars += preferences.Store.Get(preferences.Cipher.EncipherName($"{BaseUrl}/images/fifty/card-{card}.png_Image")).Length;
        return chars;
    }

    /// <summary>The texture the card's picture is shown from, as width x height.</summary>
    public (int Width, int Height) ShownPicture()
    {
        var texture = At("Screen/OnlineTable/Game/CardSlot/TopCard/Face/Art").GetComponent<Image>()!.Sprite?.Texture;
        return texture is null ? (0, 0) : (texture.Width, texture.Height);
    }

    /// <summary>Paced frames until the condition holds (at most 120 s).</summary>
    public void Await(Func<bool> done) => Until(done, TimeSpan.FromSeconds(120));

    /// <summary>Every frame calls this after its step (a memory sampler, say).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The longest frame since the last <see cref="ResetLongest"/>, in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }

    /// <summary>
    /// The most processor time the main thread spent in one frame since the last <see cref="ResetLongest"/>, in
    /// milliseconds: well below <see cref="LongestFrameMs"/>, the longest frame was long because the thread waited
    /// (other processes on a shared machine, the collector's pauses), not because of its own work.
    /// </summary>
    public double MostWorkMs { get; private set; }

    public void ResetLongest() => (LongestFrameMs, MostWorkMs) = (0, 0);

    /// <summary>A launch of the game: with <paramref name="fresh"/> an empty preference store (nothing cached, no player), else the last one's.</summary>
    public void Launch(bool fresh)
    {
        _runtime?.Dispose();
        string store = Path.Combine(_folder, "preferences.db");
        if (fresh && File.Exists(store))
            File.Delete(store);
        LogGameAction.userLogged = false;
        _runtime = new Runtime(seed: 1, screenSize: new System.Numerics.Vector2(540, 960));
        var settings = SettingsService.FromText($"[server]\norigin = {BaseUrl}\n[store]\nkey = benchmark key of 32 characters!!\n");
        GameSetup.AttachPreferences(_runtime, settings, storePath: store);
        GameSetup.AttachWebClient(_runtime, settings);
        _scene = new SceneLoader(new ContentLibrary(ContentFolder())).Load(_runtime, "scenes/main.yaml");
        _last = Stopwatch.GetTimestamp();
        Until(() => LogGameAction.userLogged && PreferenceStore.GetString("userId", "").Length > 0);
        Start("OpenDeckList");
        Until(() => Text("Screen/OnlineDecks/Rows/Deck0/Name") == _deckName);
        Frames(30);
    }

    /// <summary>From the press on the deck's row to its first card shown with its image; milliseconds.</summary>
    public double ChooseDeck()
    {
        var watch = Stopwatch.StartNew();
        Start("Choose0");
        Until(() => Ready && Text(CardName).Length > 0);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// A key's swipe: milliseconds to the answer's pointers stored, to the next card shown, and from the end of the
    /// thrown card's flight (the first moment the next card may come in) to it shown.
    /// </summary>
    public (double Answer, double Shown, double AfterFlight) Swipe()
    {
        string before = PreferenceStore.GetString("currentcard", "");
        var slot = At("Screen/OnlineTable/Game/CardSlot").GetComponent<AnimationPlayer>()!;
        var watch = Stopwatch.StartNew();
        Start("ThrowLeft");
        Until(() => PreferenceStore.GetString("currentcard", "") != before);
        double answer = watch.Elapsed.TotalMilliseconds;
        Until(() => !slot.IsAnyPlaying);
        double landed = watch.Elapsed.TotalMilliseconds;
        Until(() => Ready);
        double shown = watch.Elapsed.TotalMilliseconds;
        return (answer, shown, shown - landed);
    }

    /// <summary>Lets the card come in, so the next swipe is taken.</summary>
    public void Settle() => Until(() => _scene.Root("Logic")!.Children.First(c => c.Name == "Online").Children.First(c => c.Name == "Conditions")
        .Children.First(c => c.Name == "CanSwipe").GetComponent<ConditionBase>()!.IsConditionTrue);

    private const string CardName = "Screen/OnlineTable/Game/CardSlot/TopCard/Face/Name";

    private bool Ready => At("Logic/Online/Markers/Ready").ActiveSelf;

    private void Start(string flow) => At("Logic/Online/Flows/" + flow).GetComponent<ActionBase>()!.InvokeStartAction();

    private string Text(string path) => At(path).GetComponent<TextField>()!.Text ?? "";

    private SceneObject At(string path)
    {
        var parts = path.Split('/');
        var obj = _scene.Root(parts[0])!;
        foreach (var part in parts.Skip(1))
            obj = obj.Children.First(c => c.Name == part);
        return obj;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    private void Until(Func<bool> done) => Until(done, TimeSpan.FromSeconds(30));

    private void Until(Func<bool> done, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > limit)
                throw new TimeoutException($"the online screens did not get there in {limit.TotalSeconds:0} s");
            Frame();
        }
    }

    /// <summary>One frame as the program runs it: the step with the time since the last one, then the wait to the 60 Hz pace.</summary>
    private void Frame()
    {
        long start = Stopwatch.GetTimestamp();
        double cpu = ThreadCpuMs();
        _runtime.Step(Stopwatch.GetElapsedTime(_last, start).TotalSeconds);
        _last = start;
        LongestFrameMs = Math.Max(LongestFrameMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        MostWorkMs = Math.Max(MostWorkMs, ThreadCpuMs() - cpu);
        AfterFrame?.Invoke();
        while (Stopwatch.GetElapsedTime(start) < Pace)
            Thread.Sleep(1);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>The calling thread's processor time (Linux), or NaN where that clock cannot be read.</summary>
    private static double ThreadCpuMs()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "settings.ini")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("no content folder above the benchmark");
    }

    /// <summary>
    /// The deck's cards, each with its own picture: the server's kind of art (a ground, a shape, a band), one colour each,
    /// drawn at the given size. Pictures of several megapixels still compress to well under the download limit.
    /// </summary>
    public static void WriteDeck(string folder, int cards, int width, int height)
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        var text = new StringBuilder($"id: fifty\nname: {DeckName(cards, width, height)}\ndescription: Cards with pictures.\ncards:\n");
        Parallel.For(1, cards + 1, card =>
        {
            var texture = new Texture(width, height);
            var p = texture.Pixels;
            int cx = width / 2, cy = height * 344 / 768, radius = width * 190 / 512, bandTop = height * 476 / 768;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4, dx = x - cx, dy = y - cy;
                    bool shape = (long)dx * dx + (long)dy * dy < (long)radius * radius;
                    (p[i], p[i + 1], p[i + 2], p[i + 3]) = shape ? ((byte)(120 + card), (byte)180, (byte)230, (byte)255) : ((byte)(card * 5), (byte)112, (byte)(y < bandTop ? 178 : 150), (byte)255);
                }
            }
            File.WriteAllBytes(Path.Combine(folder, "art", $"card-{card}.png"), ImageCodec.EncodePng(texture));
        });
        for (int card = 1; card <= cards; card++)
            text.Append($"  - name: Card number {card}\n    rule: Everyone whose name has {card % 7 + 2} letters takes a turn.\n    image: art/card-{card}.png\n");
        File.WriteAllText(Path.Combine(folder, "fifty.yaml"), text.ToString());
    }

    private static string DeckName(int cards, int width, int height) => cards == DefaultCards && width == 512 ? "Fifty" : $"{cards} cards of {width} x {height}";

    public void Dispose()
    {
        _runtime.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

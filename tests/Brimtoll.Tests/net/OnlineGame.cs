using System.Diagnostics;
using Engine;

namespace Brimtoll.Tests.Net;

/// <summary>
/// The game's own screens (content/scenes/main.yaml) loaded headless over a world wired as the program wires itself,
/// against a server at the given origin, with the helpers the screen tests read them by.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public readonly NetWorld N;
    public readonly LoadedScene Scene;

    /// <param name="store">The preference store of an earlier launch, for a later one.</param>
    public OnlineGame(ReferenceServer server, string webSettings = "", MemoryKeyValueStore? store = null)
        : this(server.BaseUrl, webSettings, store)
    {
    }

    /// <summary>The screens against whatever answers at <paramref name="origin"/> (or nothing at all).</summary>
    public OnlineGame(string origin, string webSettings = "", MemoryKeyValueStore? store = null)
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        N = new NetWorld(origin, webSettings, store: store);
        Scene = new SceneLoader(new ContentLibrary(new DirectoryContentSource(ContentFolder()))).Load(N.W.Runtime, "scenes/main.yaml");
        N.W.Frames(1);
    }

    /// <summary>The repository's content folder, above the tests' output.</summary>
    internal static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "settings.ini")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("no content folder above the tests");
    }

    public SceneObject At(string path)
    {
        var parts = path.Split('/');
        var obj = Scene.Root(parts[0]) ?? throw new InvalidOperationException(parts[0]);
        foreach (var part in parts.Skip(1))
            obj = obj.Children.FirstOrDefault(c => c.Name == part) ?? throw new InvalidOperationException(path);
        return obj;
    }

    public string Text(string path) => At(path).GetComponent<TextField>()!.Text ?? "";

    public T Get<T>(string path) where T : Component => At(path).GetComponent<T>()!;

    public void Start(string flow) => Get<ActionBase>("Logic/Online/Flows/" + flow).InvokeStartAction();

    /// <summary>Frames of 1/64 s until the test holds; the answers come in wall time, so that is bounded too.</summary>
    public void Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new Xunit.Sdk.XunitException($"never: {what}; log: {string.Join(" | ", N.W.Log.Entries.Select(e => e.Message))}");
            N.W.Frames(1);
        }
    }

    public string Pref(string key) => N.Preferences.GetString(key, "");

    public string Card => Text("Screen/OnlineTable/Game/CardSlot/TopCard/Face/Name");

    public bool Ready => At("Logic/Online/Markers/Ready").ActiveSelf;

    /// <summary>The card is shown, has come in, and no request is out.</summary>
    public bool CanSwipe => Get<ConditionBase>("Logic/Online/Conditions/CanSwipe").IsConditionTrue;

    public void Dispose() => N.Dispose();

    /// <summary>The game at the table of the reference server's deck, its first card shown.</summary>
    public static OnlineGame AtTable(ReferenceServer server, string webSettings = "", MemoryKeyValueStore? store = null)
    {
        var g = new OnlineGame(server, webSettings, store);
        g.Until(() => LogGameAction.userLogged && g.Pref("userId").Length == 32, "the start-up report assigns the player");
        g.Start("OpenDeckList");
        g.Until(() => g.Text("Screen/OnlineDecks/Rows/Deck0/Name") == "Trio", "the deck list's first row");
        g.Until(() => g.Ready || g.Text("Screen/OnlineDecks/Rows/Deck0/Cards") == "3 cards" && !g.At("Screen/OnlineDecks/Rows/Deck1").ActiveSelf, "one row for the one deck");
        Assert.Equal("3 cards", g.Text("Screen/OnlineDecks/Rows/Deck0/Cards"));
        g.Start("Choose0");
        g.Until(() => g.CanSwipe, "the first card");
        return g;
    }
}

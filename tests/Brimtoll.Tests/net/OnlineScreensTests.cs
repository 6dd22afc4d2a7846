using System.Diagnostics;
using System.Net.Http;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Net;

/// <summary>
/// The game's own online screens (content/scenes/main.yaml, headless) against the reference server on the manual
/// clock: the start-up report, the deck list's rows, a game's cards and counter, the swipe gate, a refusal's reason,
/// and a lost answer brought back in step through the connection-lost popup's flow.
/// </summary>
public sealed class OnlineScreensTests
{
    private const string ConnectionLost = "Your connection was lost.\nPlease wait while we attempt to reconnect.";

    private static readonly string[] TrioNames = ["First Card", "Second Card", "Third Card"];

    private static OnlineGame AtDeckList(ReferenceServer server, MemoryKeyValueStore? store = null)
    {
        var g = new OnlineGame(server, store: store);
        g.Until(() => LogGameAction.userLogged && g.Pref("userId").Length == 32, "the start-up report assigns the player");
        g.Start("OpenDeckList");
        g.Until(() => g.Text("Screen/OnlineDecks/Rows/Deck0/Name") == "Trio", "the deck list's first row");
        g.Until(() => g.Ready || g.Text("Screen/OnlineDecks/Rows/Deck0/Cards") == "3 cards" && !g.At("Screen/OnlineDecks/Rows/Deck1").ActiveSelf, "one row for the one deck");
        Assert.Equal("3 cards", g.Text("Screen/OnlineDecks/Rows/Deck0/Cards"));
        return g;
    }

    private const string Art = "Screen/OnlineTable/Game/CardSlot/TopCard/Face/Art";

    /// <summary>A first launch at the table of a deck whose every card has the one picture, cached; the launch is over on return.</summary>
    private static (MemoryKeyValueStore Store, string Url, string Version) FirstLaunch(ReferenceServer server)
    {
        LogGameAction.userLogged = false;
        using var g = AtDeckList(server);
        string url = ChooseWithPictureCached(g);
        Assert.Equal(ReferenceServer.ArtShade, g.Get<Image>(Art).Sprite!.Texture.Pixels[0]);
        return (g.N.Store, url, g.Pref(url + "_Version"));
    }

    /// <summary>
    /// Chooses the deck and waits, in frames of no length, until the first card's picture is cached, so the three
    /// seconds a card waits for its picture cannot run out first; then until the card is shown. Gives its address.
    /// </summary>
    private static string ChooseWithPictureCached(OnlineGame g)
    {
        g.Start("Choose0");
        string Url() => g.Pref(g.Pref("currentcard") + "_Url");
        g.N.StepUntil(() => Url().Length > 0 && g.Pref(Url() + "_Version").Length > 0 && !ImageManager.myInstance!.IsDownloading(Url()));
        g.Until(() => g.CanSwipe, "the first card");
        return Url();
    }

    [Fact]
    public async Task A_picture_the_server_changed_between_two_launches_is_shown_new_not_as_it_was_cached()
    {
        await using var first = await ReferenceServer.StartAsync(everyCardPictured: true);
        var (store, url, oldVersion) = FirstLaunch(first);

        // The next launch: the same address, a new picture and version, whose download waits until the card is due.
        var gate = new TaskCompletionSource();
        await using var second = await first.RestartAsync(shade: 60, gate.Task);
        LogGameAction.userLogged = false;
        using var later = AtDeckList(second, store);
        later.Start("Choose0");
        later.N.StepUntil(() => second.Requests.Any(r => r.Path.StartsWith("/images/")) && (later.Ready || later.At("Logic/Online/Markers/Waiting").ActiveSelf));
        Assert.Equal(url, later.Pref(later.Pref("currentcard") + "_Url"));
        gate.SetResult();
        // Frames of no length until the new picture is stored, so the three seconds the card may wait do not pass.
        later.N.StepUntil(() => later.Pref(url + "_Version") != oldVersion);
        later.Until(() => later.CanSwipe, "the first card of the later launch");

        Assert.Equal(60, later.Get<Image>(Art).Sprite!.Texture.Pixels[0]);
        Assert.Equal(60, Images.TestImages.CachedRed(url));
    }

    [Fact]
    public async Task A_picture_moved_to_another_address_leaves_the_old_addresss_entries_removed_from_the_store()
    {
        await using var first = await ReferenceServer.StartAsync(everyCardPictured: true);
        var (store, oldUrl, _) = FirstLaunch(first);

        await using var second = await first.RestartAsync(shade: 80, artFile: "moved.png");
        LogGameAction.userLogged = false;
        using var later = AtDeckList(second, store);
        string newUrl = ChooseWithPictureCached(later);

        Assert.NotEqual(oldUrl, newUrl);
        Assert.False(later.N.Preferences.HasKey(oldUrl + "_Image"));
        Assert.False(later.N.Preferences.HasKey(oldUrl + "_Version"));
        Assert.Equal(80, Images.TestImages.CachedRed(newUrl));
        Assert.Equal(80, later.Get<Image>(Art).Sprite!.Texture.Pixels[0]);
    }

    [Fact]
    public async Task The_deck_list_a_game_and_its_swipes_follow_the_servers_answers_and_a_second_swipe_waits()
    {
        await using var server = await ReferenceServer.StartAsync();
        LogGameAction.userLogged = false;
        using var g = OnlineGame.AtTable(server);
        Assert.Equal("trio", g.Pref("deckId"));
        Assert.Equal(g.Pref(g.Pref("currentcard") + "_Name"), g.Card);
        Assert.Contains(g.Card, TrioNames);
        Assert.Equal("1 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
        Assert.Equal("Trio", g.Text("Screen/OnlineTable/DeckTitle"));
        Assert.Equal(Style(g.At("Screen/OnlineTable/DeckTitle")), Style(g.At("Screen/Table/DeckTitle")));

        var seen = new List<string> { g.Card };
        for (int played = 1; played <= 2; played++)
        {
            server.Take();
            g.Start("ThrowLeft");
            g.Until(() => BrimtollBaseNetAction.ActiveNetActions > 0, "the swipe sent");
            // The swipe is out: the overlay's condition holds and a second swipe is refused by the gate.
            Assert.True(g.Get<ConditionBase>("Logic/Online/Conditions/ShowOverlay").IsConditionTrue);
            Assert.False(g.Get<ConditionBase>("Logic/Online/Conditions/CanSwipe").IsConditionTrue);
            g.Start("ThrowRight");
            g.Until(() => g.CanSwipe, $"card {played + 1}");
            var swipes = server.Take().Where(r => r.Method == "POST").Select(Engine.Tests.Web.FormBodyReader.Fields).ToList();
            var swipe = Assert.Single(swipes);
            Assert.Equal([("command", "swipe"), ("direction", "left"), ("cardDirection", "left"), ("currentcard", g.Pref("oldcard"))], swipe.Skip(1));
            Assert.Equal($"{played + 1} / 3", g.Text("Screen/OnlineTable/Game/Counter"));
            Assert.DoesNotContain(g.Card, seen);
            seen.Add(g.Card);
        }

        g.Start("ThrowRight");
        g.Until(() => g.At("Screen/OnlineTable/Restart").ActiveInHierarchy, "the restart screen after the last card");
        Assert.Equal("GAME FINISH", g.Card);
        Assert.Equal("3 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
        Assert.Equal("YES", g.Pref("gameover"));
        g.Get<ActionBase>("Logic/Online/Flows/NewGame").InvokeStartAction();
        g.Until(() => g.Ready, "a new game");
        Assert.Equal("1 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
        Assert.False(g.At("Screen/OnlineTable/Restart").ActiveSelf);
    }

    [Fact]
    public async Task A_refusal_shows_its_reason_and_a_lost_answer_is_brought_back_by_the_popups_flow()
    {
        await using var server = await ReferenceServer.StartAsync();
        LogGameAction.userLogged = false;
        using var g = OnlineGame.AtTable(server);

        // A swipe of a card that is not the server's current one: refused, the reason shown, the game keys followed.
        string shown = g.Pref("currentcard");
        g.N.Preferences.SetString("currentcard", "trio.last" == shown ? "trio.1" : "trio.last");
        g.Start("ThrowLeft");
        g.Until(() => g.At("Screen/Popups/ReasonPopup").ActiveSelf, "the refusal's popup");
        Assert.Equal("card already swiped", g.Text("Screen/Popups/ReasonPopup/Panel/Text"));
        g.Until(() => g.CanSwipe, "the card the refusal names");
        Assert.Equal(shown, g.Pref("currentcard"));
        g.Start("HideReasonPopup");

        // The swipe reaches the server but its answer is lost: the server moved on while the game's endpoint fails.
        string next = g.Pref("nextcard");
        using (var http = new HttpClient())
        {
            using var form = new MultipartFormDataContent { { new StringContent(g.Pref("userId")), "userId" }, { new StringContent("swipe"), "command" },
                { new StringContent("left"), "direction" }, { new StringContent("left"), "cardDirection" }, { new StringContent(shown), "currentcard" } };
            (await http.PostAsync(server.Endpoint, form)).EnsureSuccessStatusCode();
        }
        g.N.Preferences.SetString("serverUrl", "http://127.0.0.1:1/brimtoll/sendRequest.php");
        g.Start("ThrowLeft");
        g.Until(() => g.At("Screen/Popups/ConnectionPopup").ActiveSelf, "the connection-lost popup");
        Assert.Equal(ConnectionLost, g.Text("Screen/Popups/ConnectionPopup/Panel/Text"));
        // The connection check goes back to the server's own endpoint; the popup closes and the game is asked for.
        g.Until(() => !g.At("Screen/Popups/ConnectionPopup").ActiveSelf && g.CanSwipe, "the popup closed and the game back");
        Assert.Equal(server.Endpoint, g.Pref("serverUrl"));
        Assert.Equal(next, g.Pref("currentcard"));
        Assert.Equal(g.Pref(next + "_Name"), g.Card);
        Assert.Equal("2 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_is_a_lost_connection_once_the_deadline_passes_and_the_game_comes_back()
    {
        await using var server = await ReferenceServer.StartAsync();
        LogGameAction.userLogged = false;
        using var g = OnlineGame.AtTable(server, "first-byte-timeout = 1\ntimeout = 2\n");
        string shown = g.Pref("currentcard");

        // The game's endpoint takes the connection and says nothing, for ever.
        using var silent = new TcpStaller([]);
        g.N.Preferences.SetString("serverUrl", silent.Url(NetWorld.RequestPath));
        var watch = Stopwatch.StartNew();
        g.Start("ThrowLeft");
        g.Until(() => g.At("Screen/Popups/ConnectionPopup").ActiveSelf, "the connection-lost popup");

        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.9), $"the popup came after {watch.Elapsed}, before the deadline");
        Assert.True(silent.Accepted >= 1, "the swipe went to the silent endpoint");
        Assert.Equal(ConnectionLost, g.Text("Screen/Popups/ConnectionPopup/Panel/Text"));
        // The swipe never reached the game server, so the card it holds is the one shown before.
        g.Until(() => !g.At("Screen/Popups/ConnectionPopup").ActiveSelf && g.CanSwipe, "the popup closed and the game back");
        Assert.Equal(server.Endpoint, g.Pref("serverUrl"));
        Assert.Equal(shown, g.Pref("currentcard"));
        Assert.Equal("1 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
    }

    [Fact]
    public async Task A_slow_answer_shows_the_veil_takes_no_second_swipe_and_the_frames_go_on()
    {
        await using var server = await ReferenceServer.StartAsync();
        LogGameAction.userLogged = false;
        using var g = OnlineGame.AtTable(server);
        string shown = g.Pref("currentcard"), next = g.Pref("nextcard");

        // The game's endpoint answers the swipe only when the test lets it.
        await using var slow = LoopbackHost.Start();
        var gate = new TaskCompletionSource();
        slow.Respond(Answers.After(gate.Task, Answers.Text(
            $"SUCCESS=YES__AND__deckid=trio__AND__currentcard={next}__AND__nextcard=none__AND__oldcard={shown}__AND__cardsplayed=1__AND__cardsleft=2__AND__cardtotal=3__AND__gameover=NO")));
        g.N.Preferences.SetString("serverUrl", slow.Url(NetWorld.RequestPath));
        g.Start("ThrowLeft");
        g.Until(() => !slow.Requests.IsEmpty, "the swipe at the slow endpoint");
        g.N.W.Seconds(1);
        Assert.True(g.At("Screen/Popups/Loading").ActiveSelf, "the loading veil while the answer is awaited");
        Assert.False(g.At("Screen/Popups/ConnectionPopup").ActiveSelf);
        g.Start("ThrowRight");
        g.Start("ThrowLeft");
        g.N.W.Seconds(1);
        Assert.Single(slow.Requests);
        Assert.Equal(shown, g.Pref("currentcard"));

        gate.SetResult();
        g.Until(() => g.CanSwipe, "the answer's card");
        Assert.Equal(g.Pref(next + "_Name"), g.Card);
        Assert.Equal("2 / 3", g.Text("Screen/OnlineTable/Game/Counter"));
        g.N.W.Seconds(0.5);
        Assert.False(g.At("Screen/Popups/Loading").ActiveSelf, "the veil is gone with the answer");
        Assert.Single(slow.Requests);
    }

    /// <summary>How a title is drawn: size, colour, weight and box.</summary>
    private static (float, Engine.Color, bool, System.Numerics.Vector2) Style(Engine.SceneObject o)
    {
        var t = o.GetComponent<Engine.TextField>()!;
        return (t.FontSize, t.Color, t.Bold, o.RectTransform!.SizeDelta);
    }
}

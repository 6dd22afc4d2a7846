/*
 * Plays one game from the start-up report to a refused swipe, with components added one by one to
 * a NetWorld that points at a server in the test process. Each step runs an action, then checks
 * the preferences it left and the request the server recorded. The order matters: the reported
 * user id goes out with later game requests, the deck list's deckId feeds getDeck, and the
 * pointers kept from each answer feed the next swipe. Take empties the record, so each check sees
 * just its own step's requests.
 */
using Engine.Tests.Web;

namespace Brimtoll.Tests.Net;

/// <summary>A whole server-driven game through the real components against the reference server, on the manual clock.</summary>
public sealed class ReferenceServerTests
{
    private static SetPlayerPrefAction Store(NetWorld n, string key, string? into = null) =>
        n.Add<SetPlayerPrefAction>("store " + key, a => (a.prefType, a.PlayerPrefString, a.arg2PlayerPref) = (PrefTypes.Parameter, key, into ?? ""));

    /// <summary>
    /// The one name serves as both the form field and the preference key, so getDeck sends a field
    /// deckId holding whatever is stored under deckId at that time.
    /// </summary>
    private static PlayerPrefBinding Pref(NetWorld n, string name) =>
        n.Add<PlayerPrefBinding>("pref " + name, b => (b.myName, b.PrefName, b.myType) = (name, name, PrefTypes.String));

    /// <summary>
    /// The marker makes a key that was not stored stand out in a failed assertion, apart from one
    /// stored empty.
    /// </summary>
    private static string Get(NetWorld n, string key) => n.Preferences.GetString(key, "(missing)");

    [Fact]
    public async Task App_start_server_url_deck_list_deck_and_swipes_to_the_end()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var n = new NetWorld(server.BaseUrl);

        // Start-up report: the server assigns the player.
        var log = n.Add<LogGameAction>("log");
        n.W.Frames(1);
        log.InvokeStartAction();
        n.StepUntil(() => LogGameAction.userLogged && !log.IsWaitingForConnection);
        string user = Get(n, "userId");
        Assert.Matches("^[0-9a-f]{32}$", user);
        // The report goes out before any id is known, hence the userId of "none"; the comparison
        // also fixes the order of the fields.
        Assert.Equal([("userId", "none"), ("command", "app_start")], FormBodyReader.Fields(Assert.Single(server.Take())));

        // Connection check: web site, then "getServerUrl" at the current and the built-in endpoint and at the one named.
        var online = n.Add<NetworkAvailableCondition>("online");
        // Before its check has finished the condition reads false, so frames are stepped until it
        // pauses and only then is the result read.
        Assert.False(online.IsConditionTrue);
        n.StepUntil(() => online.IsPausing);
        Assert.True(online.IsConditionTrue);
        Assert.Equal(server.Endpoint, Get(n, "serverUrl"));
        var check = server.Take();
        Assert.Equal(["HEAD /", "POST /brimtoll/sendRequest.php", "POST /brimtoll/sendRequest.php", "POST /brimtoll/sendRequest.php"],
            check.Select(r => r.Method + " " + r.Path));
        Assert.All(check.Skip(1), r => Assert.Equal([("command", "getServerUrl")], FormBodyReader.Fields(r)));

        // Deck list: the first deck's identifier is kept as "deckId".
        var decks = n.NetAction("getDecks", a => a.SuccessAction = Store(n, "DECKID0", into: "deckId"));
        n.Run(decks);
        Assert.True(decks.NetActionDone);
        Assert.Equal("1", decks.strings!["DECKCOUNT"]);
        Assert.Equal("trio", Get(n, "deckId"));
        Assert.Equal([("userId", user), ("command", "getDecks")], FormBodyReader.Fields(Assert.Single(server.Take())));

        // The game's pointers after every answer.
        var pointers = n.Add<CompositeAction>("store pointers", c => c.actions.AddRange(
            [Store(n, "currentcard"), Store(n, "nextcard"), Store(n, "oldcard"), Store(n, "cardsleft"), Store(n, "gameover")]));

        // New game.
        var deck = n.NetAction("getDeck", a =>
        {
            a.parameters.Add(Pref(n, "deckId"));
            a.SuccessAction = pointers;
        });
        n.Run(deck);
        Assert.True(deck.NetActionDone);
        Assert.Equal("3", deck.strings!["CARDCOUNT"]);
        Assert.StartsWith(server.BaseUrl + "/images/trio/", deck.strings["CARDURL0"]);
        // The card on show still counts as left, so a fresh three-card deck gives 3, and oldcard
        // is "none" because nothing has been swiped.
        Assert.Equal(("3", "NO", "none"), (Get(n, "cardsleft"), Get(n, "gameover"), Get(n, "oldcard")));
        Assert.Equal([("userId", user), ("command", "getDeck"), ("deckId", "trio")], FormBodyReader.Fields(Assert.Single(server.Take())));

        // Swipes to the end: each sends the shown card and the swipe's pairs; the pointers move on by one.
        var swipe = n.NetAction("swipe", a =>
        {
            a.parameters.Add(Pref(n, "currentcard"));
            a.SuccessAction = pointers;
        });
        // The counter is the cardsleft expected after the swipe: 2, 1, then 0 for three cards.
        for (int left = 2; left >= 0; left--)
        {
            // Both are read before the run, because the success action overwrites them: the old
            // nextcard must become currentcard, and the old currentcard must become oldcard.
            string shown = Get(n, "currentcard"), next = Get(n, "nextcard");
            n.Run(swipe, new TextPair[] { ("direction", "left"), ("cardDirection", "left") });
            Assert.True(swipe.NetActionDone, string.Join(", ", swipe.strings!));
            Assert.Equal((next, shown, left.ToString()), (Get(n, "currentcard"), Get(n, "oldcard"), Get(n, "cardsleft")));
            Assert.Equal(
                [("userId", user), ("command", "swipe"), ("currentcard", shown), ("direction", "left"), ("cardDirection", "left")],
                FormBodyReader.Fields(Assert.Single(server.Take())));
        }
        Assert.Equal(("none", "YES"), (Get(n, "currentcard"), Get(n, "gameover")));

        // One more swipe is refused, and the reason kept.
        n.Run(swipe, new TextPair[] { ("direction", "left"), ("cardDirection", "left") });
        Assert.False(swipe.NetActionDone);
        // None of the store actions added here names REASON, so the net action itself has to keep
        // it.
        Assert.Equal("game over", Get(n, "REASON"));
        Assert.Empty(n.W.Log.Entries);
        n.W.Seconds(5);
        Assert.True(log.IsDone);
    }
}

/*
 * Plays games through the server's commands and checks the answers together with the rows they
 * leave in the database. "getDeck" starts a game, and each "swipe" moves nextcard to currentcard
 * and currentcard to oldcard until both upcoming cards are "none". The abstract class holds the
 * tests, and the two sealed classes at the end run them against SQLite and PostgreSQL by supplying
 * the fixture. Tests register their own players, so games on the shared server do not mix.
 * Comparisons of row counts before and after rely on nothing else writing meanwhile, which holds
 * because xUnit runs the tests of one class one at a time.
 */
using Brimtoll.Server.Players;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Games;

/// <summary>A player's games: from "getDeck" through every "swipe" to the end, and the swipe refusals.</summary>
public abstract class GameTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : ServerFixture
{
    private RunningServer Server => fixture.Server;
    private GameClient Client => Server.Client;

    [ServerTheory]
    [InlineData(TestDecks.Trio)]
    [InlineData(TestDecks.Fifty)]
    public async Task AWholeGameDealsEveryCardOnceAndEnds(string deckId)
    {
        var player = await Client.NewPlayerAsync();
        var deck = await Client.GetDeckAsync(player, deckId);
        var total = deck.Int("CARDCOUNT");
        // Duplicate identifiers would collapse in the set, and the later comparison with the dealt
        // list would then fail on length.
        var deckCards = Enumerable.Range(0, total).Select(i => deck["CARDID" + i]).ToHashSet();

        var dealt = new List<string>();
        // Holds the answer before the current swipe. The "getDeck" answer carries the same game
        // keys, so it can begin the chain.
        var state = deck;
        for (var played = 1; played <= total; played++)
        {
            // Every third swipe goes left, so a deck of 3 gets right, right, left. The number of
            // lefts is the integer quotient total / 3, here 1, which the last assertion compares
            // with the stored rows.
            var direction = played % 3 == 0 ? "left" : "right";
            var next = await Client.SwipeAsync(player, direction);

            Assert.True(next.IsSuccess, next.Text);
            Assert.Equal(state["currentcard"], next["oldcard"]);
            Assert.Equal(state["nextcard"], next["currentcard"]);
            Assert.Equal((played, total - played, total), (next.Int("cardsplayed"), next.Int("cardsleft"), next.Int("cardtotal")));
            Assert.Equal(played == total ? "YES" : "NO", next["gameover"]);
            Assert.Equal((deck["gameid"], deckId, direction), (next["gameid"], next["deckid"], next["lastdirection"]));
            dealt.Add(next["oldcard"]);
            state = next;
        }

        // Both sides are sorted, so this checks that each card was dealt exactly once and says
        // nothing of the order of dealing.
        Assert.Equal(deckCards.Order(), dealt.Order());
        Assert.Equal(("none", "none"), (state["currentcard"], state["nextcard"]));
        // The player has only this one game, so no filter on the game is needed. A card recorded
        // twice in place of another would bring the distinct count below the total.
        var recorded = await RowCounts.CountAsync(Server.Database,
            "SELECT COUNT(DISTINCT s.card_id) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p", ("@p", player));
        Assert.Equal(total, recorded);
        // Each swipe is recorded under the identifier the answers carry: the store makes it by the protocol's one rule.
        foreach (var card in dealt)
        {
            Assert.Equal(1, await RowCounts.CountAsync(Server.Database,
                "SELECT COUNT(*) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p AND s.card_id = @c", ("@p", player), ("@c", card)));
        }
        var lefts = await RowCounts.CountAsync(Server.Database,
            "SELECT COUNT(*) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p AND s.direction = 'left'", ("@p", player));
        Assert.Equal(total / 3, lefts);
    }

    [ServerFact]
    public async Task ASwipeAfterTheLastCardIsRefusedAndWritesNothing()
    {
        var player = await Client.NewPlayerAsync();
        await Client.GetDeckAsync(player, TestDecks.Trio);
        WireAnswer last = null!;
        for (var i = 0; i < 3; i++)
            Assert.True((last = await Client.SwipeAsync(player, "left")).IsSuccess);
        var before = await RowCounts.ReadAsync(Server.Database);

        var refused = await Client.SwipeAsync(player, "left");

        // Compares the pairs in their order too. The refusal repeats the finished game's state,
        // with oldcard still the last card swiped, so a client can show the end from it.
        Assert.Equal(
            [
                ("SUCCESS", "NO"), ("REASON", "game over"), ("deckid", "trio"), ("gameid", last["gameid"]),
                ("currentcard", "none"), ("nextcard", "none"), ("oldcard", last["oldcard"]),
                ("cardsplayed", "3"), ("cardsleft", "0"), ("cardtotal", "3"), ("gameover", "YES"),
            ],
            refused.Pairs);
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }

    [ServerFact]
    public async Task GetDeckAgainStartsOverWithANewGame()
    {
        var player = await Client.NewPlayerAsync();
        var first = await Client.GetDeckAsync(player, TestDecks.Fifty);
        await Client.SwipeAsync(player, "right");
        await Client.SwipeAsync(player, "right");

        // The first game is left unfinished after two swipes. None of its progress may carry over:
        // the next swipe counts as 1 played and 2 left of the new deck's 3.
        var second = await Client.GetDeckAsync(player, TestDecks.Trio);
        var swipe = await Client.SwipeAsync(player, "left");

        Assert.NotEqual(first["gameid"], second["gameid"]);
        Assert.Equal((second["gameid"], "trio", 1, 2), (swipe["gameid"], swipe["deckid"], swipe.Int("cardsplayed"), swipe.Int("cardsleft")));
        Assert.Equal(second["currentcard"], swipe["oldcard"]);
    }

    [ServerFact]
    public async Task AForwardedCurrentCardGuardsAgainstSwipingTwice()
    {
        var player = await Client.NewPlayerAsync();
        var deck = await Client.GetDeckAsync(player, TestDecks.Fifty);
        // The forwarded currentcard tells the server which card the client means. Once this swipe
        // is accepted the game has moved on, so the same value names a card already swiped.
        var swiped = await Client.SwipeAsync(player, "left", ("currentcard", deck["currentcard"]));
        Assert.True(swiped.IsSuccess, swiped.Text);
        var before = await RowCounts.ReadAsync(Server.Database);

        // The same request again, as a client would send it if it repeated the swipe.
        var repeated = await Client.SwipeAsync(player, "left", ("currentcard", deck["currentcard"]));

        Assert.Equal("card already swiped", repeated.Get("REASON"));
        // The refusal carries the same game state as the accepted answer, so a client that missed
        // the first can go on from the second.
        Assert.Equal(GameKeysOf(swiped), GameKeysOf(repeated));
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }

    [ServerFact]
    public async Task AfterALostSwipeAnswerTheRefusalAndGetGameBringTheClientBack()
    {
        var player = await Client.NewPlayerAsync();
        var deck = await Client.GetDeckAsync(player, TestDecks.Fifty);
        // The swipe is committed, but its answer never reaches the client.
        _ = await Client.SwipeAsync(player, "left", ("currentcard", deck["currentcard"]));

        // The client retries with what it still has; a failure follow-up can store the keys.
        var retry = await Client.SwipeAsync(player, "left", ("currentcard", deck["currentcard"]));
        // Taken after the retry, so the comparison with the counts below covers "getGame" alone.
        var before = await RowCounts.ReadAsync(Server.Database);
        var resync = (await Client.PostAsync(("userId", player), ("command", "getGame"))).Answer;
        var unchanged = await RowCounts.ReadAsync(Server.Database);
        // Uses the card from the "getGame" answer; the one from the deck answer would be refused
        // again.
        var next = await Client.SwipeAsync(player, "right", ("currentcard", resync["currentcard"]));

        Assert.Equal(("NO", "card already swiped"), (retry["SUCCESS"], retry["REASON"]));
        // Although refused, the retry shows the state after the lost swipe: the deck's first card
        // is now oldcard, its next card is current, and one card is played.
        Assert.Equal((deck["gameid"], deck["currentcard"], deck["nextcard"], 1), (retry["gameid"], retry["oldcard"], retry["currentcard"], retry.Int("cardsplayed")));
        Assert.Equal([("SUCCESS", "YES"), ("deckid", "fifty"), .. GameKeysOf(retry)], resync.Pairs);
        Assert.Equal(before, unchanged);
        Assert.True(next.IsSuccess, next.Text);
        Assert.Equal((retry["currentcard"], 2), (next["oldcard"], next.Int("cardsplayed")));
        // Three swipes were sent and two were accepted, so two rows are right; a third would mean
        // the retry had been recorded.
        Assert.Equal(2, await RowCounts.CountAsync(Server.Database,
            "SELECT COUNT(*) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p", ("@p", player)));
    }

    [ServerFact]
    public async Task GetGameAnswersTheRunningGameAndChangesNothing()
    {
        var player = await Client.NewPlayerAsync();
        var deck = await Client.GetDeckAsync(player, TestDecks.Trio);
        var swiped = await Client.SwipeAsync(player, "left");
        var before = await RowCounts.ReadAsync(Server.Database);

        var plain = (await Client.PostAsync(("userId", player), ("command", "getGame"))).Answer;
        var withCards = (await Client.PostAsync(("userId", player), ("command", "getGame"), ("withCards", "YES"))).Answer;

        Assert.Equal([("SUCCESS", "YES"), ("deckid", "trio"), .. GameKeysOf(swiped)], plain.Pairs);
        // With cards, the answer is expected to be the "getDeck" answer with its game keys
        // replaced by those of the latest swipe, placed last. The first game state is therefore
        // taken out here.
        var deckKeys = deck.Pairs.Where(p => !GameKeys.Contains(p.Key)).ToList();
        Assert.Equal([.. deckKeys, .. GameKeysOf(swiped)], withCards.Pairs);
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }


    [ServerFact]
    public async Task ASwipeForwardingAWholeEarlierAnswerIsAccepted()
    {
        // A server action started as the follow-up of another sends every pair of the first
        // answer after its own fields, the card list included.
        var player = await Client.NewPlayerAsync();
        var deck = await Client.GetDeckAsync(player, TestDecks.Trio);

        // The forwarded pairs include currentcard, which still names the game's current card, so
        // the guard against swiping twice lets the request through.
        var reply = await Client.PostAsync(
            [("userId", player), ("command", "swipe"), ("direction", "right"), ("cardDirection", "right"), .. deck.Pairs]);

        Assert.True(reply.Answer.IsSuccess, reply.Answer.Text);
        Assert.Equal(deck["currentcard"], reply.Answer["oldcard"]);
    }

    [ServerFact]
    public async Task AnUnknownPlayerIsNeverTakenForAKnownOne()
    {
        // Only makes an identifier; it is not registered with the server.
        var stranger = PlayerId.New();
        var before = await RowCounts.ReadAsync(Server.Database);

        // The second round shows that the first refusal did not create the player as a side
        // effect.
        for (var i = 0; i < 2; i++)
        {
            var reply = await Client.PostAsync(("userId", stranger), ("command", "getDeck"), ("deckId", TestDecks.Trio));
            Assert.Equal("unknown player", reply.Answer.Get("REASON"));
        }

        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }

    [ServerFact]
    public async Task ConcurrentSwipesNeverSkipOrRepeatACard()
    {
        var player = await Client.NewPlayerAsync();
        await Client.GetDeckAsync(player, TestDecks.Fifty);

        // No request names a card, so they compete for whatever is current. How many succeed
        // depends on timing, and the assertions only relate the numbers to each other. The deck
        // must hold more than 24 cards, or "game over" refusals could appear and fail the check on
        // the reason.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Client.SwipeAsync(player, "right")));

        var accepted = replies.Where(r => r.IsSuccess).ToList();
        Assert.All(replies.Where(r => !r.IsSuccess), r =>
        {
            Assert.Equal("card already swiped", r.Get("REASON"));
            // A refusal means another swipe went first, so at least 1 card is played, and never
            // more than were accepted in all.
            Assert.InRange(r.Int("cardsplayed"), 1, accepted.Count);
        });
        Assert.Equal(accepted.Count, accepted.Select(r => r["oldcard"]).Distinct().Count());
        // The accepted swipes must be numbered without gap or repeat: with 3 accepted, exactly 1,
        // 2, 3.
        Assert.Equal(Enumerable.Range(1, accepted.Count), accepted.Select(r => r.Int("cardsplayed")).Order());
        var position = await RowCounts.CountAsync(Server.Database,
            "SELECT position FROM games WHERE player_id = @p", ("@p", player));
        Assert.Equal(accepted.Count, position);
    }

    /// <summary>The keys that follow the game, after "getDeck", "swipe", "getGame" and the refusals that carry them.</summary>
    public static readonly string[] GameKeys = ["gameid", "currentcard", "nextcard", "oldcard", "cardsplayed", "cardsleft", "cardtotal", "gameover"];

    /// <summary>
    /// Takes the keys in the order of GameKeys, not of the answer, so comparing the result with an
    /// answer's Pairs also checks the order on the wire.
    /// </summary>
    private static (string, string)[] GameKeysOf(WireAnswer answer) => GameKeys.Select(k => (k, answer[k])).ToArray();
}

/// <summary>
/// xUnit does not run an abstract class; a sealed subclass inherits the tests and fixes which
/// server fixture is created for them.
/// </summary>
public sealed class SqliteGameTests(SqliteServerFixture fixture) : GameTests<SqliteServerFixture>(fixture);

public sealed class PostgresGameTests(PostgresServerFixture fixture) : GameTests<PostgresServerFixture>(fixture), IPostgresSuite;

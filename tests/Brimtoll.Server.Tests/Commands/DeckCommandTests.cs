using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;

namespace Brimtoll.Server.Tests.Commands;

/// <summary>"getDecks", "getDeck" and the card images the deck answer points at.</summary>
public abstract class DeckCommandTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : ServerFixture
{
    private RunningServer Server => fixture.Server;

    [ServerFact]
    public async Task GetDecksListsEveryDeck()
    {
        var reply = await Server.Client.PostAsync(("userId", "none"), ("command", "getDecks"));

        Assert.Equal(
            [
                ("SUCCESS", "YES"), ("DECKCOUNT", "2"),
                ("DECKID0", "fifty"), ("DECKNAME0", "Fifty Cards"), ("DECKCARDCOUNT0", "50"),
                ("DECKID1", "trio"), ("DECKNAME1", "Trio"), ("DECKCARDCOUNT1", "3"), ("DECKDESCRIPTION1", "Three cards for tests."),
            ],
            reply.Answer.Pairs);
    }

    [ServerFact]
    public async Task GetDeckAnswersEveryCardInTheDeckKeys()
    {
        var player = await Server.Client.NewPlayerAsync();

        var deck = await Server.Client.GetDeckAsync(player, TestDecks.Trio);

        Assert.Equal(0, deck.PiecesWithoutEquals);
        Assert.Equal("3", deck["CARDCOUNT"]);
        Assert.Equal(["trio.1", "trio.2", "trio.last"], [deck["CARDID0"], deck["CARDID1"], deck["CARDID2"]]);
        Assert.Equal(["First Card", "Second Card", "Third Card"], [deck["CARDNAME0"], deck["CARDNAME1"], deck["CARDNAME2"]]);
        Assert.Equal("Do the second thing,\non two lines.", deck["CARDRULE1"]);
        Assert.Equal($"{Server.BaseUrl}/images/trio/red-card.png", deck["CARDURL0"]);
        Assert.Equal($"{Server.BaseUrl}/images/trio/blue.png", deck["CARDURL1"]);
        Assert.Equal(Version(TestDecks.RedPng), deck["CARDVERSION0"]);
        Assert.Equal(Version(TestDecks.BluePng), deck["CARDVERSION1"]);
        Assert.Null(deck.Get("CARDURL2"));
        Assert.Null(deck.Get("CARDVERSION2"));
    }

    [ServerFact]
    public async Task GetDeckStartsAGameWithItsPointers()
    {
        var player = await Server.Client.NewPlayerAsync();

        var deck = await Server.Client.GetDeckAsync(player, TestDecks.Trio);

        var ids = new[] { "trio.1", "trio.2", "trio.last" };
        Assert.Contains(deck["currentcard"], ids);
        Assert.Contains(deck["nextcard"], ids);
        Assert.NotEqual(deck["currentcard"], deck["nextcard"]);
        Assert.Equal("none", deck["oldcard"]);
        Assert.Equal((0, 3, 3, "NO"), (deck.Int("cardsplayed"), deck.Int("cardsleft"), deck.Int("cardtotal"), deck["gameover"]));
        Assert.Equal(("trio", "Trio"), (deck["deckid"], deck["deckname"]));
        Assert.Equal(1, await RowCounts.CountAsync(Server.Database, "SELECT COUNT(*) FROM games WHERE player_id = @p", ("@p", player)));
    }

    [ServerFact]
    public async Task EachGetDeckShufflesAFreshGame()
    {
        var player = await Server.Client.NewPlayerAsync();

        var firstCards = new HashSet<string>();
        var gameIds = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            var deck = await Server.Client.GetDeckAsync(player, TestDecks.Fifty);
            firstCards.Add(deck["currentcard"]);
            gameIds.Add(deck["gameid"]);
        }

        Assert.Equal(6, gameIds.Count);
        Assert.True(firstCards.Count > 1, "six shuffles of fifty cards all began with the same card");
    }

    [ServerFact]
    public async Task CardImagesAreServedWithTheirVersionAsETag()
    {
        var player = await Server.Client.NewPlayerAsync();
        var deck = await Server.Client.GetDeckAsync(player, TestDecks.Trio);

        using var image = await Server.Http.GetAsync(deck["CARDURL0"]);
        Assert.Equal(HttpStatusCode.OK, image.StatusCode);
        Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
        Assert.Equal(TestDecks.RedPng, await image.Content.ReadAsByteArrayAsync());
        Assert.Equal($"\"{deck["CARDVERSION0"]}\"", image.Headers.ETag?.Tag);

        using var head = await Server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, deck["CARDURL1"]));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(TestDecks.BluePng.Length, head.Content.Headers.ContentLength);

        var conditional = new HttpRequestMessage(HttpMethod.Get, deck["CARDURL0"]);
        conditional.Headers.IfNoneMatch.Add(new EntityTagHeaderValue($"\"{deck["CARDVERSION0"]}\""));
        using var unchanged = await Server.Http.SendAsync(conditional);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
    }

    [ServerFact]
    public async Task GetDeckWritesNothingWhenItsAnswerCannotBeBuilt()
    {
        // The deck file checks keep such texts out; stored behind their back, the answer
        // fails to build and the game must not be left behind without one.
        await using var server = await fixture.StartOwnAsync();
        var deck = new DeckData("unsendable", "Un=sendable", "", "r1", "unsendable.yaml", [new CardData("1", "A", "Fine.", null)], []);
        await server.Services.GetRequiredService<DeckStore>().SaveAsync(deck);
        await server.Services.GetRequiredService<DeckCatalogue>().ReloadAsync();
        var player = await server.Client.NewPlayerAsync();
        var before = await RowCounts.ReadAsync(server.Database);

        var reply = await server.Client.PostAsync(("userId", player), ("command", "getDeck"), ("deckId", "unsendable"));

        Assert.Equal([("SUCCESS", "NO"), ("REASON", "server error, try again")], reply.Answer.Pairs);
        Assert.Equal(before, await RowCounts.ReadAsync(server.Database));
    }

    private static string Version(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}

public sealed class SqliteDeckCommandTests(SqliteServerFixture fixture) : DeckCommandTests<SqliteServerFixture>(fixture);

public sealed class PostgresDeckCommandTests(PostgresServerFixture fixture) : DeckCommandTests<PostgresServerFixture>(fixture), IPostgresSuite;

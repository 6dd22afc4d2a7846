using System.Net;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Commands;

/// <summary>
/// Requests the server refuses: always status 200, SUCCESS=NO with a short REASON, and
/// not a row written or changed.
/// </summary>
public abstract class RefusalTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : ServerFixture
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// Fields as name=value separated by '|'. "@player" is a known player with a game in
    /// progress, "@idle" a known player without a game, "@stranger" a well-formed
    /// identifier the server never issued.
    /// </summary>
    [ServerTheory]
    [InlineData("userId=@player", "missing field command")]
    [InlineData("userId=@player|command=", "empty field command")]
    [InlineData("userId=@player|command=dance", "unknown command")]
    [InlineData("userId=@player|command=GETDECK|deckId=trio", "unknown command")]
    [InlineData("command=app_start", "missing field userId")]
    [InlineData("userId=|command=app_start", "empty field userId")]
    [InlineData("userId=@player|command=getDeck", "missing field deckId")]
    [InlineData("userId=@player|command=getDeck|deckId=nope", "unknown deck")]
    [InlineData("userId=@stranger|command=getDeck|deckId=trio", "unknown player")]
    [InlineData("userId=none|command=getDeck|deckId=trio", "unknown player")]
    [InlineData("userId=@player|command=swipe|direction=left", "missing field cardDirection")]
    [InlineData("userId=@player|command=swipe|direction=up|cardDirection=up", "direction must be left or right")]
    [InlineData("userId=@player|command=swipe|direction=left|cardDirection=right", "direction and cardDirection differ")]
    [InlineData("userId=@stranger|command=swipe|direction=left|cardDirection=left", "unknown player")]
    [InlineData("userId=@idle|command=swipe|direction=left|cardDirection=left", "no game started")]
    [InlineData("userId=@player|command=swipe|direction=left|cardDirection=left|currentcard=trio.0", "card already swiped")]
    [InlineData("command=getGame", "missing field userId")]
    [InlineData("userId=@stranger|command=getGame", "unknown player")]
    [InlineData("userId=none|command=getGame", "unknown player")]
    [InlineData("userId=@idle|command=getGame", "no game started")]
    public async Task IsRefusedAndWritesNothing(string fields, string reason)
    {
        var player = await Server.Client.NewPlayerAsync();
        await Server.Client.GetDeckAsync(player, TestDecks.Trio);
        var idle = await Server.Client.NewPlayerAsync();
        var form = fields.Split('|').Select(f => f.Split('=', 2)).Select(p => (p[0], p[1]
            .Replace("@player", player).Replace("@idle", idle).Replace("@stranger", "5f0e5f0e5f0e5f0e5f0e5f0e5f0e5f0e"))).ToArray();
        var before = await RowCounts.ReadAsync(Server.Database);

        var reply = await Server.Client.PostAsync(form);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal([("SUCCESS", "NO"), ("REASON", reason)], reply.Answer.Pairs.Take(2));
        // A refusal about the running game also tells the client where that game stands.
        Assert.Equal(reason == "card already swiped" ? ["deckid", .. Games.GameTests<TFixture>.GameKeys] : [], reply.Answer.Keys.Skip(2));
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }
}

public sealed class SqliteRefusalTests(SqliteServerFixture fixture) : RefusalTests<SqliteServerFixture>(fixture);

public sealed class PostgresRefusalTests(PostgresServerFixture fixture) : RefusalTests<PostgresServerFixture>(fixture), IPostgresSuite;

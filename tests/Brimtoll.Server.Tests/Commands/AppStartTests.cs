using Brimtoll.Server.Players;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Commands;

/// <summary>"app_start": identifiers handed out, acknowledged and every start recorded.</summary>
public abstract class AppStartTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : ServerFixture
{
    private RunningServer Server => fixture.Server;

    [ServerFact]
    public async Task FirstLaunchGetsANewUnguessableIdentifier()
    {
        var first = await Server.Client.PostAsync(("userId", "none"), ("command", "app_start"));
        var second = await Server.Client.PostAsync(("userId", "none"), ("command", "app_start"));

        Assert.Equal(["SUCCESS", "userId", "newplayer"], first.Answer.Keys);
        Assert.Equal("YES", first.Answer["newplayer"]);
        Assert.Matches("^[0-9a-f]{32}$", first.Answer["userId"]);
        Assert.NotEqual(first.Answer["userId"], second.Answer["userId"]);
        Assert.Equal(1, await StartsOf(first.Answer["userId"]));
    }

    [ServerTheory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("not-an-identifier")]
    [InlineData("NONE")]
    public async Task AnIdentifierTheServerNeverIssuedIsReplaced(string claimed)
    {
        var reply = await Server.Client.PostAsync(("userId", claimed), ("command", "app_start"));

        Assert.True(reply.Answer.IsSuccess);
        Assert.NotEqual(claimed, reply.Answer["userId"]);
        Assert.True(PlayerId.IsWellFormed(reply.Answer["userId"]));
        Assert.Equal("YES", reply.Answer["newplayer"]);
        Assert.Equal(0, await StartsOf(claimed));
    }

    [ServerFact]
    public async Task AKnownPlayerIsAcknowledgedAndEachStartRecorded()
    {
        var player = await Server.Client.NewPlayerAsync();

        var again = await Server.Client.PostAsync(("userId", player), ("command", "app_start"));
        var third = await Server.Client.PostAsync(("userId", player), ("command", "app_start"));

        Assert.Equal(player, again.Answer["userId"]);
        Assert.Equal("NO", again.Answer["newplayer"]);
        Assert.Equal(player, third.Answer["userId"]);
        Assert.Equal(3, await StartsOf(player));
        Assert.Equal(3, await RowCounts.CountAsync(Server.Database, "SELECT start_count FROM players WHERE id = @id", ("@id", player)));
    }

    private Task<long> StartsOf(string player) =>
        RowCounts.CountAsync(Server.Database, "SELECT COUNT(*) FROM starts WHERE player_id = @id", ("@id", player));
}

public sealed class SqliteAppStartTests(SqliteServerFixture fixture) : AppStartTests<SqliteServerFixture>(fixture);

public sealed class PostgresAppStartTests(PostgresServerFixture fixture) : AppStartTests<PostgresServerFixture>(fixture), IPostgresSuite;

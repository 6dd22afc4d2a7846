using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Commands;

/// <summary>
/// The client stores the "updateTime" it sent only when the answer has that key, so every
/// command echoes it on success.
/// </summary>
public sealed class UpdateTimeTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private RunningServer Server => fixture.Server;

    [Theory]
    [InlineData("getServerUrl")]
    [InlineData("getDecks")]
    [InlineData("app_start")]
    [InlineData("getDeck")]
    [InlineData("getGame")]
    [InlineData("swipe")]
    public async Task ASuccessfulAnswerEchoesIt(string command)
    {
        var player = await Server.Client.NewPlayerAsync();
        await Server.Client.GetDeckAsync(player, TestDecks.Trio);

        var reply = await Server.Client.PostAsync(("userId", player), ("command", command), ("deckId", TestDecks.Trio),
            ("direction", "left"), ("cardDirection", "left"), ("updateTime", "638712345678901234"));

        Assert.True(reply.Answer.IsSuccess, reply.Answer.Text);
        Assert.Equal("638712345678901234", reply.Answer["updateTime"]);
        Assert.Equal("updateTime", reply.Answer.Keys[^1]);
    }

    [Theory]
    [InlineData("-42", "-42")]
    [InlineData("soon", null)]
    [InlineData("1.5", null)]
    [InlineData("99999999999999999999", null)]
    public async Task OnlyAWholeNumberIsEchoed(string sent, string? echoed)
    {
        var reply = await Server.Client.PostAsync(("command", "getServerUrl"), ("updateTime", sent));

        Assert.Equal(echoed, reply.Answer.Get("updateTime"));
    }

    [Fact]
    public async Task ARefusalDoesNotEchoIt()
    {
        var reply = await Server.Client.PostAsync(("userId", "none"), ("command", "getDeck"), ("deckId", "trio"), ("updateTime", "7"));

        Assert.Equal([("SUCCESS", "NO"), ("REASON", "unknown player")], reply.Answer.Pairs);
    }
}

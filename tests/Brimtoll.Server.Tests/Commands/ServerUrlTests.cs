using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Commands;

/// <summary>"getServerUrl": the endpoint clients should use, and an operator moving them.</summary>
public sealed class ServerUrlTests
{
    [Fact]
    public async Task ByDefaultTheServerNamesItsOwnEndpoint()
    {
        await using var server = await RunningServer.StartAsync();

        // The client's connection check sends only the command, without a userId.
        var reply = await server.Client.PostAsync(("command", "getServerUrl"));

        Assert.Equal([("SUCCESS", "YES"), ("serverUrl", server.Endpoint)], reply.Answer.Pairs);
    }

    [Fact]
    public async Task ASettingMovesClientsToAnotherServerThatConfirmsItself()
    {
        await using var target = await RunningServer.StartAsync();
        await using var origin = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:ServerUrl"] = target.Endpoint });

        // The client's check: ask the built-in endpoint, then confirm at the named one.
        var named = (await origin.Client.PostAsync(("command", "getServerUrl"))).Answer["serverUrl"];
        var confirmation = await new GameClient(origin.Http, named).PostAsync(("command", "getServerUrl"));

        Assert.Equal(target.Endpoint, named);
        Assert.True(confirmation.Answer.IsSuccess);
        Assert.Equal(target.Endpoint, confirmation.Answer["serverUrl"]);
        var player = await new GameClient(origin.Http, named).NewPlayerAsync();
        Assert.Equal(1, await RowCounts.CountAsync(target.Database, "SELECT COUNT(*) FROM players WHERE id = @id", ("@id", player)));
    }

    [Fact]
    public async Task APublicAddressSetsTheEndpointAndImageAddresses()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:PublicUrl"] = "https://cards.brimtoll.test/" });
        var player = await server.Client.NewPlayerAsync();

        var url = (await server.Client.PostAsync(("command", "getServerUrl"))).Answer["serverUrl"];
        var deck = await server.Client.GetDeckAsync(player, TestDecks.Trio);

        Assert.Equal("https://cards.brimtoll.test/brimtoll/sendRequest.php", url);
        Assert.Equal("https://cards.brimtoll.test/images/trio/red-card.png", deck["CARDURL0"]);
    }

    [Theory]
    [InlineData("ServerUrl", "https://cards.brimtoll.test/brimtoll/sendRequest.php?v=2")]
    [InlineData("ServerUrl", "https://cards.brimtoll.test/brimtoll/sendRequest.php#top")]
    [InlineData("ServerUrl", "ftp://cards.brimtoll.test/")]
    [InlineData("ServerUrl", "cards.brimtoll.test/brimtoll/sendRequest.php")]
    [InlineData("ServerUrl", "https://cards.brimtoll.test/a__AND__b")]
    [InlineData("PublicUrl", "https://cards.brimtoll.test/?region=eu")]
    [InlineData("PublicUrl", "/cards")]
    public async Task AnAddressTheWireCannotCarryStopsTheStartNamingTheSetting(string setting, string value)
    {
        var error = await Assert.ThrowsAsync<SettingsException>(() =>
            RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:" + setting] = value }));

        Assert.StartsWith($"Brimtoll:{setting} \"{value}\" ", Assert.Single(error.Problems));
    }

    [Fact]
    public async Task TheProgramReportsABadSettingAndExits()
    {
        using var folder = new TempFolder();

        var code = await ServerProgram.RunAsync(["--Brimtoll:PublicUrl=https://cards.brimtoll.test/?a=b", $"--Brimtoll:DataFolder={folder.Combine("data")}"]);

        Assert.Equal(2, code);
        Assert.False(Directory.Exists(folder.Combine("data")));
    }
}

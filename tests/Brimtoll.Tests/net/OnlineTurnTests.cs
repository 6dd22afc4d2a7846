using Engine;

namespace Brimtoll.Tests.Net;

/// <summary>The online table names whose turn it is, as the local one does: the kept players, moving on with the server's cards.</summary>
public sealed class OnlineTurnTests
{
    [Fact]
    public async Task The_turn_moves_on_with_each_card_the_server_deals_and_clears_at_the_finish()
    {
        await using var server = await ReferenceServer.StartAsync();
        LogGameAction.userLogged = false;
        using var g = OnlineGame.AtTable(server);
        Assert.Equal("", g.Text("Screen/OnlineTable/Game/Turn"));
        PlayerNames.Write(g.N.Preferences, ["Anna", "Ben"]);
        foreach (var expected in new[] { "Ben's turn", "Anna's turn" })
        {
            g.Start("ThrowLeft");
            g.Until(() => g.CanSwipe && g.Text("Screen/OnlineTable/Game/Turn") == expected, expected);
        }
        g.Start("ThrowRight");
        g.Until(() => g.At("Screen/OnlineTable/Restart").ActiveInHierarchy, "the restart screen after the last card");
        Assert.Equal("", g.Text("Screen/OnlineTable/Game/Turn"));
    }
}

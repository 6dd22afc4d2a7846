using Brimtoll.Desktop.App;
using Brimtoll.Server.Hosting;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>The server's shipped decks travel beside the program under a name of their own, so a package's content/ is the game's.</summary>
public class ShippedDecksFolderTests
{
    [Fact]
    public void The_server_s_decks_beside_the_program_are_in_their_own_folder()
    {
        Assert.NotEqual(ContentFolder.Name, ServerApp.ShippedDecksFolder);
        Assert.Equal(ServerApp.ShippedDecksFolder, Startup.ShippedDecksFolder);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, ServerApp.ShippedDecksFolder, "house-party.yaml")));
    }
}

using Brimtoll.Desktop.GameServer;
using Engine;

namespace Brimtoll.Desktop.Tests.App;

public class BuiltInServerChoiceTests
{
    /// <summary>The program starts the server inside itself only when the setting is on and the origin is this machine.</summary>
    [Theory]
    [InlineData("true", "http://127.0.0.1:5311", true)]
    [InlineData("true", "http://localhost:5311", true)]
    [InlineData("true", "http://[::1]:5311", true)]
    [InlineData("false", "http://127.0.0.1:5311", false)]
    [InlineData("true", "http://192.168.1.20:5311", false)]
    [InlineData("true", "https://cards.example.org", false)]
    [InlineData("true", "not an address", false)]
    public void The_built_in_server_is_wanted_only_when_on_and_the_origin_is_loopback(string builtIn, string origin, bool wanted)
    {
        var settings = SettingsService.FromText($"[server]\norigin = {origin}\nbuiltin = {builtIn}\n");
        Assert.Equal(wanted, BuiltInServer.Wanted(settings));
    }
}

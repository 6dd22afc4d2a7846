using Brimtoll.Desktop.App;
using Engine;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>
/// The endpoint the game keeps ("serverUrl", the one a server named) follows the built-in server's port: one left
/// from an earlier port would send the first requests to whatever program has that port now.
/// </summary>
public sealed class StoredEndpointTests
{
    private const string Now = "http://127.0.0.1:41234/brimtoll/sendRequest.php";

    [Theory]
    // what was stored (null: nothing), what is stored after the start
    [InlineData("http://127.0.0.1:5311/brimtoll/sendRequest.php", Now)]
    [InlineData("http://localhost:39999/brimtoll/sendRequest.php", Now)]
    [InlineData("http://[::1]:39999/brimtoll/sendRequest.php", Now)]
    [InlineData(Now, Now)]
    [InlineData("https://cards.example.org/brimtoll/sendRequest.php", "https://cards.example.org/brimtoll/sendRequest.php")]
    [InlineData("not an address", "not an address")]
    [InlineData(null, null)]
    public void A_stored_loopback_endpoint_of_another_port_is_moved_to_the_built_in_servers(string? stored, string? after)
    {
        using var log = Log.Capture();
        using var preferences = new PreferenceService(new MemoryKeyValueStore(), new StoreCipher("0123456789abcdefghijklmnopqrstuv"));
        if (stored is not null)
            preferences.SetString("serverUrl", stored);

        Startup.FollowBuiltInServer(preferences, Now);

        Assert.Equal(after is not null, preferences.HasKey("serverUrl"));
        if (after is not null)
            Assert.Equal(after, preferences.GetString("serverUrl"));
        Assert.Equal(stored != after ? 1 : 0, log.Entries.Count);
    }
}

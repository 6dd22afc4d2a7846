using System.Net;
using System.Net.Sockets;
using Brimtoll.Desktop.GameServer;

namespace Brimtoll.Desktop.Tests.GameServer;

/// <summary>
/// The built-in server has its address from the start, but is built and started only when the program launches it
/// (after its first frame), so nothing of its start runs while the window opens.
/// </summary>
public sealed class BuiltInServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brimtoll-builtin-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task ItListensOnlyOnceLaunchedAndOnTheAddressItHadFromTheStart()
    {
        var decks = Directory.CreateDirectory(Path.Combine(_folder, "shipped")).FullName;
        var server = BuiltInServer.Start(Path.Combine(_folder, "server"), decks);
        try
        {
            var port = new Uri(server.Origin).Port;
            Assert.False(server.Ready.IsCompleted);
            Assert.False(Directory.Exists(Path.Combine(_folder, "server", "decks")));
            Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, port));

            server.Launch();
            await server.Ready.WaitAsync(TimeSpan.FromSeconds(60));

            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.Origin + "/health")).StatusCode);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task NeverLaunchedItStopsAtOnceAndWhatWaitsForItIsToldSo()
    {
        var server = BuiltInServer.Start(Path.Combine(_folder, "server"), Path.Combine(_folder, "none"));
        var waiting = server.Ready;

        server.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Net;
using System.Net.Sockets;
using Brimtoll.Desktop.GameServer;

namespace Brimtoll.Desktop.Tests.GameServer;

/// <summary>
/// The built-in server has its address, and holds its port, from the start, but is built and started only when the
/// program launches it (after its first frame), so nothing of its start runs while the window opens.
/// </summary>
public sealed class BuiltInServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brimtoll-builtin-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task ItServesOnlyOnceLaunchedAndOnTheAddressItHadFromTheStart()
    {
        var decks = Directory.CreateDirectory(Path.Combine(_folder, "shipped")).FullName;
        var server = BuiltInServer.Start(Path.Combine(_folder, "server"), decks);
        try
        {
            Assert.False(server.Ready.IsCompleted);
            Assert.False(Directory.Exists(Path.Combine(_folder, "server", "decks")));
            // The port is held from the start: a request sent before the launch waits in its queue and is answered once the server runs.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            var early = http.GetAsync(server.Origin + "/health");
            Assert.False(early.IsCompleted);

            server.Launch();
            await server.Ready.WaitAsync(TimeSpan.FromSeconds(60));

            Assert.Equal(HttpStatusCode.OK, (await early).StatusCode);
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

    /// <summary>Another program reaching for a loopback port: a plain listener, or one with address reuse on, as some servers set it.</summary>
    private static Socket? TryTake(int port, bool reuse)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, reuse);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen();
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>The game's first question to a server, as the program sends it; the answer's text.</summary>
    private static async Task<string> GetServerUrl(string origin)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var form = new MultipartFormDataContent { { new StringContent("getServerUrl"), "command" } };
        var answer = await http.PostAsync(origin + "/brimtoll/sendRequest.php", form);
        return await answer.Content.ReadAsStringAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_program_that_reaches_for_the_port_between_the_choice_and_the_launch_does_not_stop_online_play(bool reuse)
    {
        var server = BuiltInServer.Start(Path.Combine(_folder, "server"), Directory.CreateDirectory(Path.Combine(_folder, "shipped")).FullName);
        Socket? intruder = null;
        try
        {
            intruder = TryTake(new Uri(server.Origin).Port, reuse);

            server.Launch();
            await server.Ready.WaitAsync(TimeSpan.FromSeconds(60));

            // The game's requests go to the origin the server publishes, and it is the game server that answers there.
            var answer = await GetServerUrl(server.Origin);
            Assert.StartsWith("SUCCESS=YES", answer);
            Assert.Contains("serverUrl=" + server.Origin + "/brimtoll/sendRequest.php", answer);
        }
        finally
        {
            intruder?.Dispose();
            server.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_port_of_last_time_is_taken_again_when_free_and_another_is_chosen_and_remembered_when_it_is_not(bool held)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "server")).FullName;
        var first = BuiltInServer.Start(folder, Path.Combine(_folder, "none"));
        int last = new Uri(first.Origin).Port;
        first.Dispose();
        using var other = held ? TryTake(last, reuse: false) : null;
        Assert.Equal(held, other is not null);

        var server = BuiltInServer.Start(folder, Path.Combine(_folder, "none"));
        try
        {
            int port = new Uri(server.Origin).Port;
            Assert.Equal(!held, port == last);
            Assert.Equal(port.ToString(), File.ReadAllText(Path.Combine(folder, "port")));
            server.Launch();
            await server.Ready.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.StartsWith("SUCCESS=YES", await GetServerUrl(server.Origin));
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task A_start_that_fails_lets_the_port_go_so_a_request_there_is_refused_at_once()
    {
        var folder = Path.Combine(_folder, "server");
        var server = BuiltInServer.Start(folder, Path.Combine(_folder, "none"));
        try
        {
            // A folder where the database file goes: the server cannot open its database.
            Directory.CreateDirectory(Path.Combine(folder, "brimtoll.db"));

            server.Launch();
            await Assert.ThrowsAnyAsync<Exception>(() => server.Ready.WaitAsync(TimeSpan.FromSeconds(60)));

            var e = Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, new Uri(server.Origin).Port));
            Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
        }
        finally
        {
            server.Dispose();
        }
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

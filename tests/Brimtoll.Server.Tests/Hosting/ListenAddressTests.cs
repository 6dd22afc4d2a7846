/*
 * Checks the choice of address at three depths. The theory calls ListenAddresses.Choose on
 * in-memory configuration and starts nothing; the second test starts a server in this process with
 * a --urls argument; the third runs the server program as a child with ASPNETCORE_URLS set. The
 * last two take a port from FreePort, ask the server over HTTP at that port and stop it in a
 * finally block, before the temp folder declared first is removed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brimtoll.Protocol;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Extensions.Configuration;

namespace Brimtoll.Server.Tests.Hosting;

/// <summary>
/// The server listens where the standard ways of ASP.NET Core say (--urls, ASPNETCORE_URLS, the ports
/// variables, Kestrel's endpoints) unless its own Brimtoll:Urls is set, and on 127.0.0.1:5311 when
/// nothing is; clients are told the address it really listens on.
/// </summary>
public sealed class ListenAddressTests
{
    /// <summary>
    /// An empty value counts as not set, and so does one of blanks only, as the last row shows.
    /// Where HTTP_PORTS or a Kestrel endpoint wins, the expected address is empty: Choose names the
    /// source but gives no URLs of its own.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "http://127.0.0.1:5311", "default")]
    [InlineData("", "http://127.0.0.1:23456", "", "", "http://127.0.0.1:23456", "urls")]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:23456", "", "", "http://127.0.0.1:6000", "Brimtoll:Urls")]
    [InlineData("http://127.0.0.1:6000;http://[::1]:6000", "", "", "", "http://127.0.0.1:6000 http://[::1]:6000", "Brimtoll:Urls")]
    [InlineData("", "", "8080", "", "", "HTTP_PORTS")]
    [InlineData("", "", "", "http://127.0.0.1:7000", "", "Kestrel:Endpoints")]
    [InlineData("  ", "", "", "", "http://127.0.0.1:5311", "default")]
    public void TheAddressesComeFromTheFirstWayThatIsSet(string own, string urls, string httpPorts, string kestrel, string expected, string source)
    {
        var values = new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = own,
            ["urls"] = urls,
            ["HTTP_PORTS"] = httpPorts,
        };
        // Even an empty value would create an Http endpoint section in the configuration, so the
        // key is added only for the row that needs it.
        if (kestrel.Length > 0)
            values["Kestrel:Endpoints:Http:Url"] = kestrel;
        var choice = ListenAddresses.Choose(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

        Assert.Equal((expected, source), (string.Join(' ', choice.Urls), choice.Source));
    }

    [Fact]
    public async Task TheUrlsOptionOnTheCommandLineIsWhereItListensAndWhatClientsAreSent()
    {
        using var folder = new TempFolder("brimtoll-urls");
        var port = FreePort();
        // Brimtoll:Urls must stay out of these settings, because it would win over --urls.
        await using var app = ServerApp.Build(["--urls", $"http://127.0.0.1:{port}"], new Dictionary<string, string?>
        {
            ["Brimtoll:DataFolder"] = folder.Combine("data"),
            ["Brimtoll:DecksFolder"] = "",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        await ServerApp.StartAsync(app);
        try
        {
            var client = new GameClient(new HttpClient(), $"http://127.0.0.1:{port}{WireFormat.RequestPath}");
            var reply = await client.PostAsync(("command", CommandWords.GetServerUrl));

            Assert.Equal($"http://127.0.0.1:{port}{WireFormat.RequestPath}", reply.Answer["serverUrl"]);
        }
        finally
        {
            await app.StopAsync();
        }
    }

    [Fact]
    public async Task TheAspNetCoreUrlsVariableIsWhereTheProgramListens()
    {
        using var folder = new TempFolder("brimtoll-urls");
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Brimtoll.Server.dll")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}";
        start.Environment["Brimtoll__DataFolder"] = folder.Combine("data");
        start.Environment["Brimtoll__DecksFolder"] = "";
        using var process = Process.Start(start)!;
        // Both streams are redirected, so they must be read: a child that fills an unread pipe
        // blocks on its next write. The lines themselves are dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient();
            var waited = Stopwatch.StartNew();
            HttpResponseMessage? health = null;
            // Refused connections throw and are retried every 50 ms. The loop ends at the first
            // answer of whatever status, after 30 seconds, or once the child has exited; without
            // an answer health stays null and the assertion fails.
            while (health is null && waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                try
                {
                    health = await http.GetAsync($"http://127.0.0.1:{port}/health");
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(50);
                }
            }

            Assert.Equal(HttpStatusCode.OK, health?.StatusCode);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Killing does not wait, and the child must be gone before its data folder is deleted.
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It can be read only after Start, and the listener
    /// is closed on return so that the server can bind the port.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

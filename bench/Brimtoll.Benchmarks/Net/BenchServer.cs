/*
 * Runs a real game server inside the benchmark process, so requests cross loopback HTTP but no
 * outside network. The constructor writes the decks to a temporary folder, then builds and starts
 * the server on them, blocking until it is up. Callers post to the endpoint, and disposal stops
 * the server and removes the folder.
 */
using System.Text;
using Brimtoll.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace Brimtoll.Benchmarks.Net;

/// <summary>The reference game server on a free loopback port of this process, with two decks of its own (12 and 48 cards).</summary>
public sealed class BenchServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    public BenchServer()
    {
        // The GUID gives each instance its own folder, so several can coexist.
        _folder = Path.Combine(Path.GetTempPath(), "brimtoll-net-bench-" + Guid.NewGuid().ToString("N"));
        string decks = Path.Combine(_folder, "decks");
        Directory.CreateDirectory(decks);
        WriteDeck(decks, "warm-up", "Warm-Up", 12);
        WriteDeck(decks, "party", "Party Classics", 48);
        _app = ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = "http://127.0.0.1:0",
            ["Brimtoll:DataFolder"] = Path.Combine(_folder, "data"),
            ["Brimtoll:DecksFolder"] = decks,
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        });
        ServerApp.StartAsync(_app).GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, so the actual address can be read only after
        // the start.
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + PublicEndpoints.RequestPath;

    private static void WriteDeck(string folder, string id, string name, int cards)
    {
        var text = new StringBuilder($"id: {id}\nname: {name}\ndescription: A deck of {cards} cards for the benchmark.\ncards:\n");
        // Values go in as unquoted YAML. The letter count cycles through 2 to 8: card 6 gets 8,
        // card 7 gets 2.
        for (int i = 1; i <= cards; i++)
            text.Append($"  - name: Card number {i}\n    rule: Everyone whose name has {i % 7 + 2} letters takes a turn.\n");
        File.WriteAllText(Path.Combine(folder, id + ".yaml"), text.ToString());
    }

    public void Dispose()
    {
        // The server must end before the deletion, since it works in this folder. An IOException
        // there merely leaves the temporary files behind.
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

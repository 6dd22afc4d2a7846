/*
 * Hosts the server inside the test process and gives tests its address, a client and its services.
 * StartAsync is the way in: it writes the decks, merges the settings, builds and starts the app,
 * and only then calls the private constructor, which reads the bound address from the app. The
 * instance owns the app, the HTTP client and the temp folder, and disposing it releases all three.
 */
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// The real server on a free loopback port, started in this process with its own data
/// and deck folders. Settings are passed as configuration keys.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly TempFolder _folder;

    private RunningServer(WebApplication app, TempFolder folder, HttpClient http)
    {
        _app = app;
        _folder = folder;
        Http = http;
        // The default setting asks for port 0, so the real port is known only once the app has
        // started. The trailing slash goes because Endpoint appends a path.
        BaseUrl = app.Urls.First().TrimEnd('/');
        Client = new GameClient(http, Endpoint);
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + PublicEndpoints.RequestPath;

    public HttpClient Http { get; }

    public GameClient Client { get; }

    public IServiceProvider Services => _app.Services;

    public Database Database => Services.GetRequiredService<Database>();

    public string DecksFolder => _folder.Combine("decks");

    /// <summary>The SQLite write-ahead log of this server (when it runs on SQLite).</summary>
    public string WalFile => _folder.Combine("data", DatabaseFactory.SqliteFileName + "-wal");

    public static async Task<RunningServer> StartAsync(IDictionary<string, string?>? settings = null, Action<string>? writeDecks = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var folder = new TempFolder("brimtoll-server");
        var decks = folder.Combine("decks");
        Directory.CreateDirectory(decks);
        (writeDecks ?? TestDecks.WriteTo)(decks);

        var merged = new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = "http://127.0.0.1:0",
            ["Brimtoll:DataFolder"] = folder.Combine("data"),
            ["Brimtoll:DecksFolder"] = decks,
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
        };
        // Caller settings come last and replace defaults with the same key, so a test can move
        // even the data folder or the address.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            merged[key] = value;

        var app = ServerApp.Build([], merged, configure);
        await ServerApp.StartAsync(app);
        return new RunningServer(app, folder, new HttpClient());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // The folder goes last, since the server keeps files open in it until it is stopped and
        // disposed.
        _folder.Dispose();
    }
}

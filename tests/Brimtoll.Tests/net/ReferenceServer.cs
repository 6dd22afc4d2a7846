using System.Collections.Concurrent;
using Brimtoll.Server.Hosting;
using Engine;
using Engine.Tests.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>
/// The reference game server, started in the test process on a free loopback port with its own data folder and a
/// three-card deck ("trio", two cards with images). Every request body is kept, before the server reads it, so tests
/// can check it with a reader of their own.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private ReferenceServer(WebApplication app, string folder)
    {
        _app = app;
        _folder = folder;
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public string Endpoint => BaseUrl + PublicEndpoints.RequestPath;

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>
    /// A bad day: for each request (already recorded), the answer to give instead of the server's own, or null to let
    /// the server answer. Set from the test's thread, read on the server's.
    /// </summary>
    public volatile Func<ReceivedRequest, Func<HttpContext, Task>?>? Fault;

    /// <summary>The request's "command" field, or empty text (HEAD, GET, a body that is not a form).</summary>
    public static string Command(ReceivedRequest request)
    {
        if (request.Method != "POST")
            return "";
        try
        {
            return FormBodyReader.Fields(request).FirstOrDefault(f => f.Name == "command").Value ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    public static async Task<ReferenceServer> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "brimtoll-net-" + Guid.NewGuid().ToString("N"));
        string decks = Path.Combine(folder, "decks");
        WriteDeck(decks);
        var app = ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = "http://127.0.0.1:0",
            ["Brimtoll:DataFolder"] = Path.Combine(folder, "data"),
            ["Brimtoll:DecksFolder"] = decks,
            ["Logging:LogLevel:Default"] = "Warning",
        });
        ReferenceServer? server = null;
        app.Use(async (context, next) =>
        {
            var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
            var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            var received = new ReceivedRequest(context.Request.Method, context.Request.Path, headers, body.ToArray(), context.Connection.Id);
            server!.Requests.Enqueue(received);
            if (server.Fault?.Invoke(received) is { } fault)
            {
                await fault(context);
                return;
            }
            context.Request.Body = new MemoryStream(body.ToArray());
            await next(context);
        });
        await ServerApp.StartAsync(app);
        return server = new ReferenceServer(app, folder);
    }

    /// <summary>The requests so far, forgotten once read.</summary>
    public List<ReceivedRequest> Take()
    {
        var taken = new List<ReceivedRequest>();
        while (Requests.TryDequeue(out var request))
            taken.Add(request);
        return taken;
    }

    private static void WriteDeck(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        var texture = new Texture(4, 4);
        texture.Pixels.AsSpan().Fill(200);
        File.WriteAllBytes(Path.Combine(folder, "art", "card.png"), ImageCodec.EncodePng(texture));
        File.WriteAllText(Path.Combine(folder, "trio.yaml"), """
            id: trio
            name: Trio
            description: Three cards for tests.
            cards:
              - name: First Card
                rule: Do the first thing.
                image: art/card.png
              - name: Second Card
                rule: Do the second thing.
                image: art/card.png
              - id: last
                name: Third Card
                rule: Do the last thing; it has no picture.
            """);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The database may still be closing; the system's temp cleaner takes it.
        }
    }
}

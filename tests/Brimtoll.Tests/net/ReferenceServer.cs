using System.Collections.Concurrent;
using Brimtoll.Server.Hosting;
using Engine;
using Engine.Tests.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>
/// The reference game server, started in the test process on a free loopback port with its own data folder and a
/// three-card deck ("trio", two cards with images, or with <c>everyCardPictured</c> all three, one image for all).
/// Every request body is kept, before the server reads it, so tests can check it with a reader of their own.
/// <see cref="RestartAsync"/> starts it again on the same port and data with a changed picture, as a server that
/// changed between two launches of the game.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;
    private readonly bool _everyCardPictured;
    private bool _handedOn;

    private ReferenceServer(WebApplication app, string folder, bool everyCardPictured)
    {
        _app = app;
        _folder = folder;
        _everyCardPictured = everyCardPictured;
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    /// <summary>The grey of the deck's picture (every channel; alpha opaque).</summary>
    public const byte ArtShade = 200;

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

    public static Task<ReferenceServer> StartAsync(bool everyCardPictured = false) =>
        StartAsync(Path.Combine(Path.GetTempPath(), "brimtoll-net-" + Guid.NewGuid().ToString("N")), 0, ArtShade, everyCardPictured, null);

    /// <summary>
    /// Stops this server, keeping its data, and starts it again on the same port with the deck's picture in another
    /// shade (so with a new version; under the same address unless <paramref name="artFile"/> names another file).
    /// Image requests wait for <paramref name="imageGate"/>. The new server owns the data from now on.
    /// </summary>
    public async Task<ReferenceServer> RestartAsync(byte shade, Task? imageGate = null, string artFile = "card.png")
    {
        int port = new Uri(BaseUrl).Port;
        _handedOn = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        return await StartAsync(_folder, port, shade, _everyCardPictured, imageGate, artFile);
    }

    private static async Task<ReferenceServer> StartAsync(string folder, int port, byte shade, bool everyCardPictured, Task? imageGate, string artFile = "card.png")
    {
        string decks = Path.Combine(folder, "decks");
        WriteDeck(decks, shade, everyCardPictured, artFile);
        var app = ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Brimtoll:Urls"] = $"http://127.0.0.1:{port}",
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
            if (imageGate is not null && context.Request.Path.StartsWithSegments("/images"))
                await imageGate.WaitAsync(context.RequestAborted);
            await next(context);
        });
        await ServerApp.StartAsync(app);
        return server = new ReferenceServer(app, folder, everyCardPictured);
    }

    /// <summary>The requests so far, forgotten once read.</summary>
    public List<ReceivedRequest> Take()
    {
        var taken = new List<ReceivedRequest>();
        while (Requests.TryDequeue(out var request))
            taken.Add(request);
        return taken;
    }

    private static void WriteDeck(string folder, byte shade, bool everyCardPictured, string artFile)
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        var texture = new Texture(4, 4);
        texture.Pixels.AsSpan().Fill(shade);
        File.WriteAllBytes(Path.Combine(folder, "art", artFile), ImageCodec.EncodePng(texture));
        File.WriteAllText(Path.Combine(folder, "trio.yaml"), everyCardPictured ? $"""
            id: trio
            name: Trio
            description: Three cards for tests, each with the one picture.
            cards:
              - name: First Card
                rule: Do the first thing.
                image: art/{artFile}
              - name: Second Card
                rule: Do the second thing.
                image: art/{artFile}
              - id: last
                name: Third Card
                rule: Do the last thing.
                image: art/{artFile}
            """ : """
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
        if (_handedOn)
            return;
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

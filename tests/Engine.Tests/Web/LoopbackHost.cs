using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Web;

/// <summary>One request as the host received it: method, path, headers, the whole body and the connection it came on.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body, string ConnectionId)
{
    public string? ContentType => Headers.GetValueOrDefault("Content-Type");
}

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) in the test process that answers whatever the test asks:
/// <see cref="Respond"/> sets the handler for every following request, <see cref="Requests"/> keeps what arrived.
/// Shared by a test class; tests run one at a time, so each sets its own handler.
/// </summary>
public sealed class LoopbackHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private Func<HttpContext, Task> _handler = context => Answers.Text("SUCCESS=YES")(context);

    private LoopbackHost(WebApplication app)
    {
        _app = app;
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string BaseUrl { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Requests whose client went away before the answer was written.</summary>
    public ConcurrentQueue<string> Aborted { get; } = new();

    /// <summary>Paths whose answer went out to its end without the server seeing the client go.</summary>
    public ConcurrentQueue<string> Finished { get; } = new();

    public string Url(string path) => BaseUrl + path;

    public static LoopbackHost Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        LoopbackHost? host = null;
        app.Run(async context =>
        {
            var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
            var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            host!.Requests.Enqueue(new ReceivedRequest(context.Request.Method, context.Request.Path + context.Request.QueryString, headers, body.ToArray(), context.Connection.Id));
            context.Request.Body = new MemoryStream(body.ToArray());
            // The client going away shows as a failed write or (when the abort comes between writes) only as the
            // aborted token: each counts, once.
            bool gone = false;
            try
            {
                await host._handler(context);
            }
            catch (Exception)
            {
                // The canned answers fail only when the client has gone: a cancelled write (under load it can come
                // before the aborted token is set), a reset, or a response the server has already torn down.
                gone = true;
            }
            if (gone || context.RequestAborted.IsCancellationRequested)
                host.Aborted.Enqueue(context.Request.Path);
            else
                host.Finished.Enqueue(context.Request.Path);
        });
        app.StartAsync().GetAwaiter().GetResult();
        host = new LoopbackHost(app);
        return host;
    }

    /// <summary>Every request from now on is answered by this handler; what arrived so far is forgotten.</summary>
    public void Respond(Func<HttpContext, Task> handler)
    {
        _handler = handler;
        Requests.Clear();
        Aborted.Clear();
        Finished.Clear();
    }

    /// <summary>A loopback address nobody listens on: a connection there is refused.</summary>
    public static string ClosedPortUrl()
    {
        // Bound but never listening, and kept for the life of the tests: a connection there is refused, and no server
        // that another test starts beside this one can take the port in the meantime.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        HeldPorts.Enqueue(socket);
        return $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
    }

    private static readonly ConcurrentQueue<Socket> HeldPorts = new();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Canned answers for <see cref="LoopbackHost.Respond"/>.</summary>
public static class Answers
{
    public static Func<HttpContext, Task> Text(string text, string contentType = "text/plain; charset=utf-8", int status = 200) => context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        return context.Response.WriteAsync(text, System.Text.Encoding.UTF8, context.RequestAborted);
    };

    public static Func<HttpContext, Task> Bytes(byte[] bytes, string contentType = "application/octet-stream", int status = 200) => async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    };

    public static Func<HttpContext, Task> Status(int status, string body = "") => Text(body, "text/plain; charset=utf-8", status);

    /// <summary>Promises more bytes than it sends, then drops the connection.</summary>
    public static Func<HttpContext, Task> Truncated(string start, int promised) => async context =>
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = promised;
        await context.Response.WriteAsync(start, context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        context.Abort();
    };

    /// <summary>A body of the given size sent without a length, so only counting the bytes finds it too long.</summary>
    public static Func<HttpContext, Task> Chunked(int size) => async context =>
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        var writer = context.Response.BodyWriter;
        for (int written = 0; written < size; written += chunk.Length)
        {
            // A connection the client closed can complete the writer without failing the write: say so, or the
            // rest of the body would go nowhere and the abort be missed.
            var flushed = await writer.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, size - written)), context.RequestAborted);
            if (flushed.IsCompleted || flushed.IsCanceled)
                throw new OperationCanceledException("the client closed the connection");
        }
    };

    /// <summary>
    /// The headers at once (no length, so the body goes out chunked) with the first piece of the body, then the rest
    /// once <paramref name="rest"/> completes (never, for a body that never ends): a slow answer whose pace the test sets.
    /// </summary>
    public static Func<HttpContext, Task> HeadersThen(string first, Task rest, string then = "", string contentType = "text/plain; charset=utf-8") => async context =>
    {
        context.Response.ContentType = contentType;
        await context.Response.StartAsync(context.RequestAborted);
        await context.Response.WriteAsync(first, context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        await rest.WaitAsync(context.RequestAborted);
        await context.Response.WriteAsync(then, context.RequestAborted);
    };

    /// <summary>Holds the answer until the gate opens (or the client goes away).</summary>
    public static Func<HttpContext, Task> After(Task gate, Func<HttpContext, Task> then) => async context =>
    {
        await gate.WaitAsync(context.RequestAborted);
        await then(context);
    };

    public static Func<HttpContext, Task> Redirect(string location, int status = 302) => context =>
    {
        context.Response.StatusCode = status;
        context.Response.Headers.Location = location;
        return Task.CompletedTask;
    };

    /// <summary>Answers by path: the first entry whose path the request's starts with.</summary>
    public static Func<HttpContext, Task> ByPath(params (string Path, Func<HttpContext, Task> Answer)[] routes) => context =>
    {
        foreach (var (path, answer) in routes)
        {
            if (context.Request.Path.StartsWithSegments(path))
                return answer(context);
        }
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    };
}

using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brimtoll.Server.Endpoints;

/// <summary>
/// The benchmark's reference: answers a fixed text of the asked size without reading the
/// request, so a run can compare the real commands with the cost of HTTP alone.
/// Only mapped when BenchEndpoints is on.
/// </summary>
public static class BareEndpoint
{
    private const int MaxBytes = 1024 * 1024;
    private static readonly ConcurrentDictionary<int, byte[]> Bodies = new();

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapMethods("/bench/bare/{bytes:int}", [HttpMethods.Get, HttpMethods.Post], HandleAsync).DisableAntiforgery();

    private static async Task HandleAsync(int bytes, HttpContext context)
    {
        if (bytes is < 16 or > MaxBytes)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var body = Bodies.GetOrAdd(bytes, Build);
        context.Response.ContentType = ReplyWriter.ContentType;
        context.Response.ContentLength = body.Length;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.BodyWriter.WriteAsync(body);
    }

    private static byte[] Build(int size)
    {
        var head = "SUCCESS=YES__AND__pad=";
        return Encoding.ASCII.GetBytes(head + new string('x', size - head.Length));
    }
}

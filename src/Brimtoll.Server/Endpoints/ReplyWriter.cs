using Brimtoll.Server.Wire;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Server.Endpoints;

/// <summary>Writes a reply as the client expects it: status 200, plain UTF-8 text, not cached.</summary>
public static class ReplyWriter
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static async Task WriteAsync(HttpResponse response, Reply reply)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = reply.ByteCount;
        response.Headers.CacheControl = "no-store";
        // Headers first: the server keeps bytes written before them in a buffer of its own
        // and copies them again once it writes the headers, which for a deck is 15 KB.
        await response.StartAsync();
        reply.WriteTo(response.BodyWriter);
        await response.BodyWriter.FlushAsync();
    }
}

using Brimtoll.Server.Wire;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Server.Endpoints;

/// <summary>Writes a reply as the client expects it: status 200, plain UTF-8 text, not cached.</summary>
public static class ReplyWriter
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static async Task WriteAsync(HttpResponse response, Reply reply)
    {
        var length = reply.ByteCount;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = length;
        response.Headers.CacheControl = "no-store";
        var buffer = response.BodyWriter.GetSpan(length);
        reply.CopyTo(buffer);
        response.BodyWriter.Advance(length);
        await response.BodyWriter.FlushAsync();
    }
}

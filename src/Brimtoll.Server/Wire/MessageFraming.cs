using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Brimtoll.Server.Wire;

/// <summary>
/// A request with both Content-Length and Transfer-Encoding has two lengths; HTTP/1.1 says such a message is to be
/// refused (and the connection closed), since a proxy in front may have read it by the other length. Kestrel reads
/// the body by Transfer-Encoding and would go on (it moves the length to <see cref="MovedLength"/>), so this answers
/// 400 before anything reads the body.
/// </summary>
public sealed class MessageFraming(RequestDelegate next)
{
    /// <summary>Where Kestrel puts a Content-Length it set aside for a Transfer-Encoding.</summary>
    public const string MovedLength = "X-Content-Length";

    public Task InvokeAsync(HttpContext context)
    {
        var headers = context.Request.Headers;
        if (!headers.ContainsKey(HeaderNames.TransferEncoding) || !(headers.ContainsKey(HeaderNames.ContentLength) || headers.ContainsKey(MovedLength)))
            return next(context);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.Headers.Connection = "close";
        return Task.CompletedTask;
    }
}

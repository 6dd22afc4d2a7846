using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Logging;

/// <summary>
/// One structured line per request: method, path, status, time, and for game requests
/// the command, a player tag and the refusal reason. The query string is not logged.
/// </summary>
public sealed partial class RequestLogging(RequestDelegate next, ILogger<RequestLogging> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }
        var feature = new RequestLogFeature();
        context.Features.Set(feature);
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Served(log, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode,
                Math.Round(elapsed, 2), feature.Command ?? "-", feature.Player ?? "-", feature.Refusal ?? "-");
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "{Method} {Path} {Status} {ElapsedMs} ms command={Command} player={Player} refusal={Refusal}")]
    private static partial void Served(ILogger log, string method, string path, int status, double elapsedMs, string command, string player, string refusal);
}

using System.Diagnostics;
using Brimtoll.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Counts every request and its time in <see cref="RequestStats"/> and <see cref="ServerMetrics"/>, and with RequestLog on
/// also writes one line per request: method, path, status, time, and for game requests the
/// command, a player tag and the refusal reason. The query string is not logged. A line per
/// request is off by default: at full load it cost two fifths of the throughput and half a
/// gigabyte of log a minute, while the counters cost a few atomic adds.
/// </summary>
public sealed partial class RequestLogging(RequestDelegate next, ILogger<RequestLogging> log, RequestStats stats,
    IOptions<ServerSettings> settings, ServerMetrics? metrics = null)
{
    private readonly bool _writeLines = settings.Value.RequestLog;

    public async Task InvokeAsync(HttpContext context)
    {
        var feature = new RequestLogFeature(_writeLines && log.IsEnabled(LogLevel.Information));
        context.Features.Set(feature);
        var started = Stopwatch.GetTimestamp();
        int? failedStatus = null;
        try
        {
            await next(context);
        }
        catch
        {
            // The server answers 500 only after this returns; an answer already under way is cut off.
            failedStatus = context.Response.HasStarted ? context.Response.StatusCode : StatusCodes.Status500InternalServerError;
            throw;
        }
        finally
        {
            var elapsed = Stopwatch.GetTimestamp() - started;
            var status = failedStatus ?? context.Response.StatusCode;
            var series = feature.Command ?? (feature.IsGameRequest ? RequestStats.Unread : RequestStats.Other);
            stats.Record(series, feature.Refusal is not null, status, elapsed);
            metrics?.Record(series, feature.Refusal is not null, status, elapsed);
            if (feature.WritesLine)
            {
                Served(log, context.Request.Method, context.Request.Path.Value ?? "", status,
                    Math.Round(elapsed * 1000.0 / Stopwatch.Frequency, 2), feature.Command ?? "-", feature.Player ?? "-", feature.Refusal ?? "-");
            }
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "{Method} {Path} {Status} {ElapsedMs} ms command={Command} player={Player} refusal={Refusal}")]
    private static partial void Served(ILogger log, string method, string path, int status, double elapsedMs, string command, string player, string refusal);
}

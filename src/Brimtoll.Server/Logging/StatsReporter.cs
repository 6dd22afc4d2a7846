using System.Globalization;
using Brimtoll.Server.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Every StatsLogSeconds, one log line that sums up the requests of that stretch: how
/// many, how many refused or failed, and per command the count and its p99. Nothing is
/// written for a stretch without requests.
/// </summary>
public sealed partial class StatsReporter(RequestStats stats, IOptions<ServerSettings> settings, ILogger<StatsReporter> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var seconds = settings.Value.StatsLogSeconds;
        if (seconds <= 0)
            return;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(seconds));
        var last = stats.Snapshot();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var now = stats.Snapshot();
                if (Summary(now.Since(last), seconds) is { } line)
                    Summed(log, line);
                last = now;
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    /// <summary>The summary of one stretch, or null when it had no requests.</summary>
    public static string? Summary(StatsSnapshot stretch, int seconds)
    {
        var requests = stretch.Requests;
        if (requests == 0)
            return null;
        var refused = stretch.Series.Sum(s => s.Refused);
        var perCommand = string.Join(", ", stretch.Series.Where(s => s.Latency.Count > 0).Select(s =>
            string.Create(CultureInfo.InvariantCulture, $"{s.Name} {s.Latency.Count} (p99 at most {Ms(s.Latency.AtMostMs(0.99))})")));
        return string.Create(CultureInfo.InvariantCulture,
            $"{requests} requests in the last {seconds} s, {refused} refused, {stretch.StatusClasses[5]} failed: {perCommand}");
    }

    private static string Ms(double ms) => double.IsPositiveInfinity(ms)
        ? $"over {LatencyHistogram.BoundsMs[^1].ToString(CultureInfo.InvariantCulture)} ms"
        : ms.ToString(CultureInfo.InvariantCulture) + " ms";

    [LoggerMessage(EventId = 2, Level = LogLevel.Information, Message = "{Summary}")]
    private static partial void Summed(ILogger log, string summary);
}

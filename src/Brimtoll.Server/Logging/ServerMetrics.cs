using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Brimtoll.Server.Logging;

/// <summary>
/// The server's own series at /metrics, as .NET meters: requests, refusals and request times per command (the
/// series of <see cref="RequestStats"/>) and answers per status class. Exported under the names they always had
/// (brimtoll_requests_total, brimtoll_refusals_total, brimtoll_request_duration_seconds, brimtoll_responses_total).
/// Counts only: no identifiers.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Brimtoll.Server";

    private static readonly string[] StatusClasses = ["0xx", "1xx", "2xx", "3xx", "4xx", "5xx"];

    private readonly Counter<long> _requests;
    private readonly Counter<long> _refusals;
    private readonly Histogram<double> _duration;
    private readonly Counter<long> _responses;

    /// <param name="meterName">This server's meter: <see cref="MeterName"/> and a suffix of its own (<see cref="InstanceName"/>).</param>
    public ServerMetrics(IMeterFactory meters, string meterName)
    {
        var meter = meters.Create(meterName);
        _requests = meter.CreateCounter<long>("brimtoll_requests", description:
            "Requests answered, by command; \"unread\": game requests refused before a command was read; \"images\": card images; \"other\": other addresses.");
        _refusals = meter.CreateCounter<long>("brimtoll_refusals", description: "Answers with SUCCESS=NO, by command.");
        _duration = meter.CreateHistogram("brimtoll_request_duration", unit: "s", description: "Time from the request's arrival to its answer, by command.",
            tags: null, advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [.. LatencyHistogram.BoundsMs.Select(ms => ms / 1000)] });
        _responses = meter.CreateCounter<long>("brimtoll_responses", description: "Answers by status class.");
    }

    /// <summary>
    /// A meter name for one server. An exporter listens to every meter of the process by name, so two servers in one
    /// process (the tests, a game that embeds one) would count each other's requests under one name.
    /// </summary>
    public static string InstanceName() => $"{MeterName}.{Guid.NewGuid():N}";

    public void Record(string series, bool refused, int status, long elapsedTicks)
    {
        var command = new KeyValuePair<string, object?>("command", series);
        _requests.Add(1, command);
        // Added when not refused too, so a command's refusal series shows 0 rather than nothing.
        _refusals.Add(refused ? 1 : 0, command);
        _duration.Record((double)elapsedTicks / Stopwatch.Frequency, command);
        _responses.Add(1, new KeyValuePair<string, object?>("status", StatusClasses[Math.Clamp(status / 100, 0, 5)]));
    }
}

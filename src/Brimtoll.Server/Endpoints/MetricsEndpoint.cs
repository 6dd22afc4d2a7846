using System.Globalization;
using System.Text;
using Brimtoll.Server.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brimtoll.Server.Endpoints;

/// <summary>
/// GET /metrics: the request counters and latency histograms since start-up, in the plain
/// text exposition format that metrics collectors scrape. Counts only: no identifiers.
/// </summary>
public static class MetricsEndpoint
{
    public const string Path = "/metrics";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Path, (RequestStats stats) => Results.Text(Format(stats.Snapshot()), "text/plain; version=0.0.4; charset=utf-8"));

    public static string Format(StatsSnapshot snapshot)
    {
        var text = new StringBuilder();
        text.Append("# HELP brimtoll_requests_total Requests answered, by command; \"unread\": game requests refused before a command was read; \"other\": other addresses.\n");
        text.Append("# TYPE brimtoll_requests_total counter\n");
        foreach (var series in snapshot.Series)
            Line(text, "brimtoll_requests_total", series.Name, null, series.Latency.Count);
        text.Append("# HELP brimtoll_refusals_total Answers with SUCCESS=NO, by command.\n");
        text.Append("# TYPE brimtoll_refusals_total counter\n");
        foreach (var series in snapshot.Series)
            Line(text, "brimtoll_refusals_total", series.Name, null, series.Refused);
        text.Append("# HELP brimtoll_request_duration_seconds Time from the request's arrival to its answer, by command.\n");
        text.Append("# TYPE brimtoll_request_duration_seconds histogram\n");
        foreach (var series in snapshot.Series)
        {
            long cumulative = 0;
            for (var i = 0; i < series.Latency.Counts.Length; i++)
            {
                cumulative += series.Latency.Counts[i];
                var bound = i < LatencyHistogram.BoundsMs.Length ? (LatencyHistogram.BoundsMs[i] / 1000).ToString(CultureInfo.InvariantCulture) : "+Inf";
                Line(text, "brimtoll_request_duration_seconds_bucket", series.Name, bound, cumulative);
            }
            text.Append(CultureInfo.InvariantCulture, $"brimtoll_request_duration_seconds_sum{{command=\"{series.Name}\"}} {series.Latency.SumMs / 1000:0.######}\n");
            Line(text, "brimtoll_request_duration_seconds_count", series.Name, null, series.Latency.Count);
        }
        text.Append("# HELP brimtoll_responses_total Answers by status class.\n");
        text.Append("# TYPE brimtoll_responses_total counter\n");
        for (var i = 1; i < snapshot.StatusClasses.Length; i++)
            text.Append(CultureInfo.InvariantCulture, $"brimtoll_responses_total{{status=\"{i}xx\"}} {snapshot.StatusClasses[i]}\n");
        return text.ToString();
    }

    private static void Line(StringBuilder text, string name, string command, string? bound, long value)
    {
        if (bound is null)
            text.Append(CultureInfo.InvariantCulture, $"{name}{{command=\"{command}\"}} {value}\n");
        else
            text.Append(CultureInfo.InvariantCulture, $"{name}{{command=\"{command}\",le=\"{bound}\"}} {value}\n");
    }
}

using System.Collections.Concurrent;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Counters and latency histograms of every request since start-up, kept whatever the
/// log level: per command of the request endpoint, "unread" for game requests refused
/// before a command was known, "images" for card images, and "other" for every other address; and the answers per
/// status class. Served at /metrics and summed up in the log now and then.
/// </summary>
public sealed class RequestStats
{
    public const string Unread = "unread";
    public const string Other = "other";
    public const string Images = "images";

    private readonly ConcurrentDictionary<string, Series> _series = new(StringComparer.Ordinal);
    private readonly long[] _statusClasses = new long[6];

    public sealed class Series
    {
        private long _refused;

        public LatencyHistogram Latency { get; } = new();

        public long Refused => Volatile.Read(ref _refused);

        public void Record(bool refused, long elapsedTicks)
        {
            Latency.Record(elapsedTicks);
            if (refused)
                Interlocked.Increment(ref _refused);
        }
    }

    public void Record(string series, bool refused, int status, long elapsedTicks)
    {
        var found = _series.TryGetValue(series, out var existing) ? existing : _series.GetOrAdd(series, _ => new Series());
        found.Record(refused, elapsedTicks);
        Interlocked.Increment(ref _statusClasses[Math.Clamp(status / 100, 0, 5)]);
    }

    public StatsSnapshot Snapshot() => new(
        _series.OrderBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => new SeriesSnapshot(s.Key, s.Value.Refused, s.Value.Latency.Snapshot()))
            .ToList(),
        Enumerable.Range(0, _statusClasses.Length).Select(i => Volatile.Read(ref _statusClasses[i])).ToArray());
}

public sealed record SeriesSnapshot(string Name, long Refused, HistogramSnapshot Latency);

/// <summary>The series in name order and the answers per status class (index 2 counts 2xx).</summary>
public sealed record StatsSnapshot(IReadOnlyList<SeriesSnapshot> Series, long[] StatusClasses)
{
    public long Requests => Series.Sum(s => s.Latency.Count);

    /// <summary>What happened since an earlier snapshot; series new since then count from zero.</summary>
    public StatsSnapshot Since(StatsSnapshot earlier) => new(
        Series.Select(s => earlier.Series.FirstOrDefault(e => e.Name == s.Name) is { } before
                ? new SeriesSnapshot(s.Name, s.Refused - before.Refused, s.Latency.Since(before.Latency))
                : s)
            .ToList(),
        StatusClasses.Select((c, i) => c - earlier.StatusClasses[i]).ToArray());
}

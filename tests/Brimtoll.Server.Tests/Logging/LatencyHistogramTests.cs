/*
 * Pins down how request times are sorted into buckets, how a share is read back as a bucket's
 * bound, and how the difference of two RequestStats snapshots becomes a summary line. Times are
 * given in milliseconds and go through Ticks, as Record takes Stopwatch ticks.
 */
using System.Diagnostics;
using Brimtoll.Server.Logging;

namespace Brimtoll.Server.Tests.Logging;

/// <summary>Request times in buckets, and what a summary reads from them.</summary>
public sealed class LatencyHistogramTests
{
    [Fact]
    public void TimesFallInTheFirstBucketTheyDoNotExceed()
    {
        var histogram = new LatencyHistogram();
        foreach (var ms in new[] { 0.05, 0.1, 0.3, 3, 3, 20_000 })
            histogram.Record(Ticks(ms));

        var snapshot = histogram.Snapshot();

        Assert.Equal(LatencyHistogram.BoundsMs.Length + 1, snapshot.Counts.Length);
        // 0.05 and 0.1 share the first bucket, 0.3 is in the third and both 3s are in the sixth;
        // 20,000 exceeds the last bound and lands in the extra bucket at the end.
        Assert.Equal([2, 0, 1, 0, 0, 2], snapshot.Counts[..6]);
        Assert.Equal(1, snapshot.Counts[^1]);
        Assert.Equal(20_006.45, snapshot.SumMs, 1);
    }

    [Fact]
    public void AShareIsReadAsTheBoundOfItsBucket()
    {
        var histogram = new LatencyHistogram();
        for (var i = 0; i < 99; i++)
            histogram.Record(Ticks(0.4));
        histogram.Record(Ticks(7));
        var snapshot = histogram.Snapshot();

        // Of 100 times, the 50th and 99th are 0.4, read as 0.5; only the 100th is 7, read as 10.
        Assert.Equal((0.5, 0.5, 10), (snapshot.AtMostMs(0.5), snapshot.AtMostMs(0.99), snapshot.AtMostMs(1)));
        Assert.Equal(0, new LatencyHistogram().Snapshot().AtMostMs(0.99));
    }

    [Fact]
    public void ASummaryCoversOnlyItsStretch()
    {
        var stats = new RequestStats();
        stats.Record("swipe", refused: false, 200, Ticks(0.4));
        var start = stats.Snapshot();
        stats.Record("swipe", refused: true, 200, Ticks(30));
        stats.Record("getDeck", refused: false, 200, Ticks(3));

        var stretch = stats.Snapshot().Since(start);

        Assert.Equal(2, stretch.Requests);
        Assert.Equal("2 requests in the last 60 s, 1 refused, 0 failed: getDeck 1 (p99 at most 5 ms), swipe 1 (p99 at most 50 ms)",
            StatsReporter.Summary(stretch, 60));
        // A stretch without requests gives null, not a line of zeros.
        Assert.Null(StatsReporter.Summary(stats.Snapshot().Since(stats.Snapshot()), 60));
    }

    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000);
}

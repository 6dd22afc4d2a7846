using System.Diagnostics;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Request times in fixed buckets, counted without locks: a request costs two atomic adds.
/// The bounds run from 0.1 ms to 10 s, fine enough for a p99 at both ends of the load.
/// </summary>
public sealed class LatencyHistogram
{
    /// <summary>Upper bounds of the buckets in milliseconds; a last bucket takes everything slower.</summary>
    public static readonly double[] BoundsMs = [0.1, 0.25, 0.5, 1, 2.5, 5, 10, 25, 50, 100, 250, 500, 1000, 2500, 10000];

    private static readonly long[] BoundsTicks = BoundsMs.Select(ms => (long)(ms * Stopwatch.Frequency / 1000)).ToArray();

    private readonly long[] _counts = new long[BoundsMs.Length + 1];
    private long _sumTicks;

    public void Record(long elapsedTicks)
    {
        var bucket = 0;
        while (bucket < BoundsTicks.Length && elapsedTicks > BoundsTicks[bucket])
            bucket++;
        Interlocked.Increment(ref _counts[bucket]);
        Interlocked.Add(ref _sumTicks, elapsedTicks);
    }

    public HistogramSnapshot Snapshot()
    {
        var counts = new long[_counts.Length];
        for (var i = 0; i < counts.Length; i++)
            counts[i] = Volatile.Read(ref _counts[i]);
        return new HistogramSnapshot(counts, Volatile.Read(ref _sumTicks) * 1000.0 / Stopwatch.Frequency);
    }
}

/// <summary>Bucket counts (one more than there are bounds) and the sum of all times.</summary>
public sealed record HistogramSnapshot(long[] Counts, double SumMs)
{
    public long Count => Counts.Sum();

    /// <summary>The counts since an earlier snapshot of the same histogram.</summary>
    public HistogramSnapshot Since(HistogramSnapshot earlier) =>
        new(Counts.Select((c, i) => c - earlier.Counts[i]).ToArray(), SumMs - earlier.SumMs);

    /// <summary>
    /// The upper bound of the bucket that holds the given share of the requests: "at most
    /// this long". Infinity when it falls in the last bucket, 0 without requests.
    /// </summary>
    public double AtMostMs(double share)
    {
        var total = Count;
        if (total == 0)
            return 0;
        var needed = (long)Math.Ceiling(share * total);
        long seen = 0;
        for (var i = 0; i < Counts.Length; i++)
        {
            seen += Counts[i];
            if (seen >= needed)
                return i < LatencyHistogram.BoundsMs.Length ? LatencyHistogram.BoundsMs[i] : double.PositiveInfinity;
        }
        return double.PositiveInfinity;
    }
}

/*
 * Feeds wall time and timestamps from one tick count, so a single step moves both by the same
 * amount.
 */
namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>A clock that moves only when a test steps it.</summary>
public sealed class StepClock : TimeProvider
{
    private long _ticks = new DateTimeOffset(2027, 1, 5, 4, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    /// <summary>
    /// Timestamps are TimeSpan ticks, so measured elapsed times equal the steps.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public void Step(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

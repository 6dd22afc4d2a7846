using System.Diagnostics;

namespace Engine;

/// <summary>Steps a runtime by the real time measured since the previous frame: the desktop loop's clock.</summary>
public sealed class SystemClock
{
    private readonly Runtime _runtime;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;

    /// <summary>Longest frame the game is told about; a stall (debugger, window drag) is not replayed as one huge step.</summary>
    public double MaxFrameSeconds { get; set; } = 0.25;

    public SystemClock(Runtime runtime) => _runtime = runtime;

    /// <summary>Measures the time since the previous call and steps one frame of that length.</summary>
    public double Tick()
    {
        double seconds = Measure();
        _runtime.Step(seconds);
        return seconds;
    }

    /// <summary>The time since the previous call (or <see cref="Tick"/>), capped: the length of the frame about to run.</summary>
    public double Measure()
    {
        long now = _watch.ElapsedTicks;
        double seconds = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        return Math.Min(seconds, MaxFrameSeconds);
    }
}

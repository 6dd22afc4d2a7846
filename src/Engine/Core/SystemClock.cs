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
        long now = _watch.ElapsedTicks;
        double seconds = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        seconds = Math.Min(seconds, MaxFrameSeconds);
        _runtime.Step(seconds);
        return seconds;
    }
}

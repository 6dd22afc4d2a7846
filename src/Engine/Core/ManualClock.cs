namespace Engine;

/// <summary>Steps a runtime by frames of a chosen length: the clock of every test.</summary>
public sealed class ManualClock
{
    private readonly Runtime _runtime;

    public ManualClock(Runtime runtime) => _runtime = runtime;

    /// <summary>One frame of the given real duration.</summary>
    public void Step(double seconds) => _runtime.Step(seconds);

    /// <summary>Several frames of the same real duration.</summary>
    public void Run(int frames, double secondsPerFrame)
    {
        for (int i = 0; i < frames; i++)
            _runtime.Step(secondsPerFrame);
    }

    /// <summary>
    /// Frames of <paramref name="secondsPerFrame"/> until at least <paramref name="seconds"/> of real time
    /// have passed. Choose frame lengths that are binary fractions (1/64 s) for exact sums.
    /// </summary>
    public void RunFor(double seconds, double secondsPerFrame)
    {
        if (secondsPerFrame <= 0)
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame));
        double end = _runtime.Clock.RealTime + seconds;
        while (_runtime.Clock.RealTime < end)
            _runtime.Step(secondsPerFrame);
    }
}

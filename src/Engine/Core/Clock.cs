namespace Engine;

/// <summary>
/// The runtime's clocks: real time since start-up, scaled time, the durations of the last frame and the
/// global time scale. Only the runtime advances them, once at the start of each frame.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of real time since the runtime started; unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Seconds of scaled time since the runtime started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real duration of the last frame, in seconds.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Scaled duration of the last frame, in seconds.</summary>
    public float ScaledDelta { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor from real to scaled time; 0 freezes scaled time and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a number of at least 0.");
            _timeScale = value;
        }
    }

    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame cannot last a negative time.");
        RealDelta = (float)realDelta;
        ScaledDelta = (float)(realDelta * _timeScale);
        RealTime += realDelta;
        ScaledTime += realDelta * _timeScale;
        FrameCount++;
    }
}

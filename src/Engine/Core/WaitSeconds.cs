namespace Engine;

/// <summary>Yield this to wait the given seconds of scaled time (a time scale of 0 holds the routine).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

/// <summary>Yield this to wait the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

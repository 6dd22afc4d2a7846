/*
 * Forwards each access to whichever runtime is current at that moment, so two reads can come from
 * different clocks; with no current runtime, an access throws InvalidOperationException.
 */
namespace Engine;

/// <summary>Shortcuts to the clocks of the current runtime.</summary>
public static class Time
{
    public static double RealTime => Runtime.Current.Clock.RealTime;
    public static double ScaledTime => Runtime.Current.Clock.ScaledTime;
    public static float RealDelta => Runtime.Current.Clock.RealDelta;
    public static float ScaledDelta => Runtime.Current.Clock.ScaledDelta;
    public static long FrameCount => Runtime.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }
}

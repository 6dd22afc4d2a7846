namespace Brimtoll;

/// <summary>Shared constants and value helpers of the framework.</summary>
public static partial class Helper
{
    /// <summary>Real-time polling period of action gates, waits and setters, in seconds.</summary>
    public static float DefaultUpdateRate = 0.25f;

    /// <summary>The faster polling period of object setters and show/hide actions, in seconds.</summary>
    public static float DefaultFastUpdateRate = 0.05f;
}

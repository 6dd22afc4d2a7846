namespace Brimtoll;

/// <summary>Where a trigger is in its run, as the trigger scheduler's lists and its flags tell.</summary>
public enum TriggerStage
{
    /// <summary>In the starting list: its start actions run or are about to.</summary>
    Starting,

    /// <summary>In the waiting list: its conditions are read on every tick.</summary>
    Waiting,

    /// <summary>In the finishing list: its completed actions run or are about to.</summary>
    Finishing,

    /// <summary>Its completed actions have all run.</summary>
    Done,
}

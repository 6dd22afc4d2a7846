namespace Engine;

/// <summary>
/// Something a routine can wait on: the scheduler asks it once per frame, from the frame after the
/// yield on, whether to keep waiting.
/// </summary>
public abstract class WaitObject
{
    public abstract bool KeepWaiting { get; }
}

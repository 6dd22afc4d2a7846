namespace Engine;

/// <summary>
/// An operation that completes in the background (a web request). Routines yield it and resume on the
/// first frame at which it reports done; its results are read on the main thread only.
/// </summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

namespace Engine;

/// <summary>How a shown advert ended, as the advertising service reports it to the completion callback.</summary>
public enum AdShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// The platform's advertising service. A placement is named; none (or empty text) is the default placement.
/// The completion callback runs on the main thread, during a frame.
/// </summary>
public interface IAdvertService
{
    void Initialize(string applicationId, bool testMode);

    bool IsReady(string? placement = null);

    void Show(string? placement = null, Action<AdShowResult>? completed = null);
}

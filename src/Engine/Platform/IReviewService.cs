namespace Engine;

/// <summary>What the store's review service hands back for a granted request; launching the flow takes it.</summary>
public sealed class ReviewInfo
{
}

/// <summary>The answer to a review request: no error with the info to launch the flow, or an error code.</summary>
public readonly record struct ReviewRequestResult(ReviewErrorCode Error, ReviewInfo? Info)
{
    public bool IsSuccess => Error == ReviewErrorCode.NoError && Info is not null;
}

public enum ReviewErrorCode
{
    NoError,
    NotAvailable,
    Failed,
}

/// <summary>
/// The app store's in-app review service. A request completes later, on the main thread during a frame; launching
/// the flow is not observed.
/// </summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewRequestResult> completed);

    void LaunchReviewFlow(ReviewInfo info);
}

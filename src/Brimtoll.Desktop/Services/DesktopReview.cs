using Brimtoll;
using Engine;

namespace Brimtoll.Desktop.Services;

/// <summary>
/// The desktop's stand-in for the store's review service. A request is answered on the next run of the main
/// thread's queue: granted only when the setting <c>review.enabled</c> is true, else refused as not available, so the
/// game's own popup asks instead. Launching the granted flow opens the store page.
/// </summary>
internal sealed class DesktopReview : IReviewService
{
    private readonly MainThreadQueue _queue;
    private readonly bool _enabled;
    private readonly ILinkOpener _links;
    private readonly string _storePage;

    public DesktopReview(MainThreadQueue queue, bool enabled, ILinkOpener links, string storePage)
    {
        _queue = queue;
        _enabled = enabled;
        _links = links;
        _storePage = storePage;
    }

    public void RequestReviewFlow(Action<ReviewRequestResult> completed)
    {
        var result = _enabled ? new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo()) : new ReviewRequestResult(ReviewErrorCode.NotAvailable, null);
        _queue.Post(() => completed(result));
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        Log.Info("Review: the store page opens for a review.");
        _links.Open(_storePage);
    }
}

using Brimtoll.Desktop.Services;
using Engine;

namespace Brimtoll.Desktop.Tests.Services;

public sealed class DesktopReviewTests : IDisposable
{
    private readonly CapturingLogSink _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    private sealed class Links : ILinkOpener
    {
        public readonly List<string> Opened = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Theory]
    [InlineData(false, ReviewErrorCode.NotAvailable)]
    [InlineData(true, ReviewErrorCode.NoError)]
    public void A_request_is_answered_on_the_main_threads_next_run_and_granted_only_when_the_setting_says_so(bool enabled, ReviewErrorCode expected)
    {
        var queue = new MainThreadQueue();
        var links = new Links();
        var review = new DesktopReview(queue, enabled, links, "https://brimtoll.example/");
        var answers = new List<ReviewRequestResult>();

        review.RequestReviewFlow(answers.Add);
        Assert.Empty(answers);
        queue.RunPending();

        var answer = Assert.Single(answers);
        Assert.Equal(expected, answer.Error);
        Assert.Equal(enabled, answer.IsSuccess);
        if (answer.Info is { } info)
        {
            review.LaunchReviewFlow(info);
            Assert.Equal(["https://brimtoll.example/"], links.Opened);
        }
    }
}

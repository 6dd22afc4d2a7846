/*
 * Covers DesktopReview on its own and then behind the game's AppReviewAction. In both, a request
 * only queues its answer, and the test calls RunPending to deliver it, so it can look at the state
 * before and after. The first class checks the answer and the opened link, the second that a
 * refusal reaches the action's fail popup with the right texts.
 */
using Brimtoll.Desktop.Services;
using Engine;

namespace Brimtoll.Desktop.Tests.Services;

public sealed class DesktopReviewTests : IDisposable
{
    private readonly CapturingLogSink _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Notes the address and reports success, so no browser is started.
    /// </summary>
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
        // Nothing may arrive inside the request itself; the callback runs only when the queue
        // does.
        Assert.Empty(answers);
        queue.RunPending();

        var answer = Assert.Single(answers);
        Assert.Equal(expected, answer.Error);
        Assert.Equal(enabled, answer.IsSuccess);
        if (answer.Info is { } info)
        {
            // Launching the granted flow is what opens the configured address; the request alone
            // does not.
            review.LaunchReviewFlow(info);
            Assert.Equal(["https://brimtoll.example/"], links.Opened);
        }
    }
}

/// <summary>The review action against the desktop's stand-in, answered through the main thread's queue as the program runs it.</summary>
public sealed class DesktopReviewFlowTests : IDisposable
{
    /// <summary>
    /// Takes the place of the real popup and keeps the texts it is started with. The base action
    /// runs first and DoneAction last, so it begins and ends like other actions.
    /// </summary>
    private sealed class Popup : Brimtoll.ActionBase
    {
        public readonly List<IReadOnlyDictionary<string, string>> Shown = new();

        public override System.Collections.IEnumerator StartAction(object? parameters)
        {
            yield return base.StartAction(parameters);
            if (parameters is IReadOnlyDictionary<string, string> texts)
                Shown.Add(texts);
            yield return DoneAction();
        }
    }

    private readonly CapturingLogSink _log = Log.Capture();
    private readonly Runtime _runtime = new(1);

    public void Dispose()
    {
        _runtime.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void With_review_off_the_game_asks_with_its_popup_and_the_store_link_of_the_configured_identifier()
    {
        var settings = SettingsService.FromText("[app]\nid = org.example.cards\n[review]\nenabled = false\n");
        // The review service gets the same queue the test runs below; with another one its answer
        // would not be delivered by that call.
        var queue = MainThreadQueue.Of(_runtime);
        _runtime.Services.Set(new ApplicationInfo(Brimtoll.PlatformSettings.AppId(settings)));
        _runtime.Services.Set<IReviewService>(new DesktopReview(queue, Brimtoll.PlatformSettings.ReviewEnabled(settings), new NoLinks(), "https://brimtoll.example/"));
        var popup = new SceneObject(_runtime, "popup").AddComponent<Popup>();
        // The host is created inactive so that FailAction is already set when the component
        // becomes active.
        var host = new SceneObject(_runtime, "review", null, active: false);
        var review = host.AddComponent<Brimtoll.AppReviewAction>();
        review.FailAction = popup;
        host.SetActive(true);
        var clock = new ManualClock(_runtime);
        clock.Run(1, 1.0 / 64);

        review.InvokeStartAction();
        // The action counts as done as soon as it has asked, so IsDone says nothing about the
        // answer. The popup appears only after the queue has run.
        Assert.True(review.IsDone);
        Assert.Empty(popup.Shown);
        queue.RunPending();

        var texts = Assert.Single(popup.Shown);
        Assert.Equal("Would you like to rate this app?", texts["popup_reason"]);
        Assert.Equal("Yes!", texts["popup_buttonName"]);
        Assert.Equal("market://details?id=org.example.cards", texts["popup_url"]);
    }

    /// <summary>
    /// Throws on use, so an attempt to open a link cannot pass unnoticed.
    /// </summary>
    private sealed class NoLinks : ILinkOpener
    {
        public bool Open(string address) => throw new InvalidOperationException("nothing is opened here");
    }
}

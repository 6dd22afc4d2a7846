using System.Collections;
using Brimtoll.Tests.Net;
using Brimtoll.Tests.Scripting;
using Engine;

namespace Brimtoll.Tests.Services;

public sealed class ReviewAndLinkTests : IDisposable
{
    private readonly World _w = new();

    public void Dispose() => _w.Dispose();

    private (AppReviewAction Review, RecordingAction Fail) Review(string identifier = "", bool withFail = true)
    {
        var fail = _w.Add<RecordingAction>("popup");
        fail.SceneObject.SetActive(true);
        var review = _w.Add<AppReviewAction>("review");
        review.android_identifier = identifier;
        if (withFail)
            review.FailAction = fail;
        review.SceneObject.SetActive(true);
        _w.Frames(1);
        return (review, fail);
    }

    [Fact]
    public void A_refused_review_hands_the_popup_the_question_and_the_store_link_of_the_application_identifier()
    {
        _w.Runtime.Services.Set(SettingsService.FromText("[app]\nid = org.example.settings-id\n"));
        _w.Runtime.Services.Set(new ApplicationInfo("org.example.cards"));
        var service = new RecordingReview();
        _w.Runtime.Services.Set<IReviewService>(service);
        var (review, fail) = Review();
        Assert.Equal("org.example.cards", review.android_identifier);

        review.InvokeStartAction();
        Assert.True(review.IsDone);
        Assert.Equal(0, fail.Runs);

        Assert.Single(service.Requests)(new ReviewRequestResult(ReviewErrorCode.NotAvailable, null));
        _w.Frames(1);

        Assert.Equal([("popup_reason", "Would you like to rate this app?"), ("popup_buttonName", "Yes!"), ("popup_url", "market://details?id=org.example.cards")], fail.LastPairs);
        Assert.Empty(service.Launched);
    }

    [Fact]
    public void Without_application_info_the_identifier_comes_from_the_settings_and_without_a_service_the_request_fails()
    {
        _w.Runtime.Services.Set(SettingsService.FromText("[app]\nid = org.example.settings-id\n"));
        var (review, fail) = Review();

        review.InvokeStartAction();

        Assert.Equal("market://details?id=org.example.settings-id", fail.LastPairs[2].Value);
    }

    [Fact]
    public void A_granted_review_launches_the_flow_with_the_info_the_request_returned()
    {
        var service = new RecordingReview();
        _w.Runtime.Services.Set<IReviewService>(service);
        var (review, fail) = Review("org.example.cards");
        var info = new ReviewInfo();

        review.InvokeStartAction();
        service.Requests[0](new ReviewRequestResult(ReviewErrorCode.NoError, info));

        Assert.Same(info, Assert.Single(service.Launched));
        Assert.Equal(0, fail.Runs);
    }

    [Fact]
    public void An_answer_that_comes_late_uses_the_fields_as_they_are_then_and_without_a_follow_up_shows_nothing()
    {
        var service = new RecordingReview();
        _w.Runtime.Services.Set<IReviewService>(service);
        var (review, fail) = Review("first.id");
        review.InvokeStartAction();
        review.android_identifier = "second.id";
        _w.Seconds(3);

        service.Requests[0](new ReviewRequestResult(ReviewErrorCode.Failed, null));
        Assert.Equal("market://details?id=second.id", fail.LastPairs[2].Value);

        review.FailAction = null;
        review.InvokeStartAction();
        service.Requests[1](new ReviewRequestResult(ReviewErrorCode.Failed, null));
        Assert.Equal(1, fail.Runs);
    }

    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://brimtoll.example/decks", true },
        { "http://127.0.0.1:5311/", true },
        { "HTTPS://Brimtoll.Example/", true },
        { "market://details?id=org.brimtoll.cards", true },
        { "mailto:someone@example.org", false },
        { "tel:+15551234", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "httpx://brimtoll.example/", false },
        { "https//brimtoll.example", false },
        { "http://user:secret@brimtoll.example/", false },
        { "marketing", false },
        { "/relative/path", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_web_and_store_links_are_opened_and_the_rest_is_one_line_naming_its_kind(string address, bool opened)
    {
        var links = new RecordingLinks();
        _w.Runtime.Services.Set<ILinkOpener>(links);
        var binding = _w.Add<Binding>("address");
        binding.myStringValue = address;
        var action = _w.Add<OpenUrlAction>("open");
        action.urlBinding = binding;
        action.SceneObject.SetActive(true);

        action.InvokeStartAction();

        Assert.True(action.IsDone);
        Assert.Equal(address, action.LastUrl);
        Assert.Equal(opened ? [address] : [], links.Opened);
        var lines = _w.Log.Infos.Where(l => l.StartsWith("Open link:", StringComparison.Ordinal)).ToList();
        Assert.Equal(opened ? 0 : 1, lines.Count);
        if (!opened)
            Assert.DoesNotContain(address, lines[0]);
    }

    [Fact]
    public void An_empty_address_or_a_missing_binding_opens_nothing_and_says_nothing()
    {
        var links = new RecordingLinks();
        _w.Runtime.Services.Set<ILinkOpener>(links);
        var action = _w.Add<OpenUrlAction>("open");
        action.SceneObject.SetActive(true);
        action.InvokeStartAction();
        action.urlBinding = _w.Add<Binding>("empty");
        action.InvokeStartAction();

        Assert.Empty(links.Opened);
        Assert.DoesNotContain(_w.Log.Infos, l => l.StartsWith("Open link:", StringComparison.Ordinal));
        Assert.True(action.IsDone);
    }

    private sealed class Waiter : Component
    {
        public Action<Action<int>>? Start;
        public readonly List<string> Journal = new();

        public IEnumerator Run()
        {
            var wait = new WaitForCallback<int>(Start!);
            Journal.Add("yield");
            yield return wait;
            Journal.Add("resumed " + wait.Result);
        }
    }

    [Fact]
    public void A_routine_waiting_for_a_callback_resumes_on_the_first_frame_after_it_ran()
    {
        Action<int>? callback = null;
        var waiter = _w.Object("waiter").AddComponent<Waiter>();
        waiter.Start = done => callback = done;
        waiter.StartRoutine(waiter.Run());
        _w.Frames(3);
        Assert.Equal(["yield"], waiter.Journal);

        callback!(42);
        Assert.Equal(["yield"], waiter.Journal);
        _w.Frames(1);

        Assert.Equal(["yield", "resumed 42"], waiter.Journal);
    }

    [Fact]
    public void A_callback_run_at_once_still_resumes_on_the_next_frame()
    {
        var waiter = _w.Object("waiter").AddComponent<Waiter>();
        waiter.Start = done => done(7);
        waiter.StartRoutine(waiter.Run());
        Assert.Equal(["yield"], waiter.Journal);
        _w.Frames(1);
        Assert.Equal(["yield", "resumed 7"], waiter.Journal);
    }
}

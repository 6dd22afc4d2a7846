using Brimtoll.Tests.Net;
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.Services;

/// <summary>A platform service that throws counts as that service's failure: the action is done, takes its failure path, and one error line says why.</summary>
public sealed class ThrowingServiceTests : IDisposable
{
    private readonly World _w = new();

    public ThrowingServiceTests()
    {
        AdvertisementManager.myInstance = null;
        _w.UsePreferences();
    }

    public void Dispose()
    {
        _w.Dispose();
        AdvertisementManager.myInstance = null;
    }

    private sealed class Adverts(string throwsIn) : IAdvertService
    {
        public void Initialize(string applicationId, bool testMode) { }

        public bool IsReady(string? placement = null) => throwsIn == "IsReady" ? throw new InvalidOperationException("no adverts today") : true;

        public void Show(string? placement = null, Action<AdShowResult>? completed = null) => throw new InvalidOperationException("no adverts today");
    }

    private sealed class Review(string throwsIn) : IReviewService
    {
        public void RequestReviewFlow(Action<ReviewRequestResult> completed)
        {
            if (throwsIn == "RequestReviewFlow")
                throw new InvalidOperationException("no store today");
            completed(new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo()));
        }

        public void LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("no store today");
    }

    private sealed class Links : ILinkOpener
    {
        public bool Open(string address) => throw new InvalidOperationException("no opener today");
    }

    [Theory]
    [InlineData("advert", "Show")]
    [InlineData("advert", "IsReady")]
    [InlineData("review", "RequestReviewFlow")]
    [InlineData("review", "LaunchReviewFlow")]
    [InlineData("link", "Open")]
    public void A_throwing_service_ends_the_action_done_on_its_failure_path_with_one_error_line(string service, string throwsIn)
    {
        var popup = _w.Add<RecordingAction>("popup");
        popup.SceneObject.SetActive(true);
        ActionBase action;
        switch (service)
        {
            case "advert":
                _w.Runtime.Services.Set<IAdvertService>(new Adverts(throwsIn));
                _w.Add<AdvertisementManager>("adverts").SceneObject.SetActive(true);
                action = _w.Add<ShowAdAction>("show ad");
                break;
            case "review":
                _w.Runtime.Services.Set<IReviewService>(new Review(throwsIn));
                var review = _w.Add<AppReviewAction>("review");
                review.android_identifier = "org.example.cards";
                review.FailAction = popup;
                action = review;
                break;
            default:
                _w.Runtime.Services.Set<ILinkOpener>(new Links());
                var open = _w.Add<OpenUrlAction>("open");
                open.urlBinding = _w.Add<Binding>("url");
                open.urlBinding.myStringValue = "https://example.org/cards";
                action = open;
                break;
        }
        action.SceneObject.SetActive(true);
        _w.Frames(1);

        action.InvokeStartAction();
        _w.Seconds(0.5);

        Assert.True(action.IsDone);
        Assert.Equal(service == "review" ? 1 : 0, popup.Runs);
        if (service == "review")
            Assert.Equal(("popup_url", "market://details?id=org.example.cards"), popup.LastPairs[2]);
        var line = Assert.Single(_w.Log.Errors);
        Assert.Contains(throwsIn, line);
        Assert.Contains("today", line);
    }
}

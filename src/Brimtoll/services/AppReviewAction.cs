using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Asks the store's review service (<see cref="IReviewService"/>) for a review flow and is done at once. When the
/// answer comes (later, on the main thread) a granted request launches the flow; a refused one, or a runtime
/// without a review service, starts <see cref="FailAction"/> with the rating popup's texts and the store link. A
/// service that throws, asked or launching, is refused as well, with one error line (<see cref="PlatformCall"/>).
/// </summary>
public class AppReviewAction : ActionBase
{
    public const string PopupReason = "Would you like to rate this app?";
    public const string PopupButton = "Yes!";
    public const string StoreLinkPrefix = "market://details?id=";

    public ActionBase? FailAction;

    public string android_identifier = "";

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(android_identifier))
            android_identifier = PlatformSettings.CurrentAppId();
    }

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var service = SceneObject.Runtime.Services.Get<IReviewService>();
        if (service is null)
        {
            ReviewRequested(null, new ReviewRequestResult(ReviewErrorCode.NotAvailable, null));
        }
        else
        {
            // One answer per request: a service that answered and then threw is not refused on top.
            bool answered = false;
            void Answer(ReviewRequestResult result)
            {
                if (answered)
                    return;
                answered = true;
                ReviewRequested(service, result);
            }
            if (!PlatformCall.Try(this, "IReviewService.RequestReviewFlow", () => service.RequestReviewFlow(Answer)))
                Answer(new ReviewRequestResult(ReviewErrorCode.Failed, null));
        }
        yield return DoneAction();
    }

    // May run after the action is done and other flows have moved on: it reads the fields as they are then.
    private void ReviewRequested(IReviewService? service, ReviewRequestResult result)
    {
        if (service is not null && result.IsSuccess
            && PlatformCall.Try(this, "IReviewService.LaunchReviewFlow", () => service.LaunchReviewFlow(result.Info!)))
            return;
        var popup = new AnswerDictionary
        {
            ["popup_reason"] = PopupReason,
            ["popup_buttonName"] = PopupButton,
            ["popup_url"] = StoreLinkPrefix + android_identifier,
        };
        if (FailAction.IsPresent())
            FailAction!.InvokeStartAction(popup);
    }
}

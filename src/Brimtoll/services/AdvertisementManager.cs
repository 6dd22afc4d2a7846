using Engine;

namespace Brimtoll;

/// <summary>
/// Owns the advertising service of the runtime (<see cref="IAdvertService"/>): initialises it on its first frame
/// and shows the default placement or the rewarded one. An empty <see cref="android_id"/> takes the setting
/// <c>adverts.id</c>. Without a service no placement is ever ready; a service that throws counts as not ready, or
/// as an advert that failed to show, with one error line (<see cref="PlatformCall"/>).
/// </summary>
public class AdvertisementManager : Component
{
    public const string RewardedPlacement = "rewardedVideo";

    public string android_id = "";

    public bool testmode;

    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static AdvertisementManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Adverts;
        set => GameContext.Publish(value, static (context, instance) => context.Adverts = instance);
    }

    private IAdvertService? Service => SceneObject.Runtime.Services.Get<IAdvertService>();

    protected override void OnStart()
    {
        myInstance = this;
        if (string.IsNullOrEmpty(android_id))
            android_id = PlatformSettings.AdvertsId(SceneObject.Runtime.Services.Get<SettingsService>());
        Service?.Initialize(android_id, testmode);
    }

    public void ShowDefaultAd()
    {
        var service = Service;
        if (service is not null && IsReady(service, null))
            PlatformCall.Try(this, "IAdvertService.Show", () => service.Show());
        else
            Log.Info("Ads not ready for default placement");
    }

    public bool IsAdReady() => Service is { } service && IsReady(service, null);

    private bool IsReady(IAdvertService service, string? placement) =>
        PlatformCall.Ask(this, "IAdvertService.IsReady", () => service.IsReady(placement), false);

    public void ShowRewardedAd()
    {
        var service = Service;
        if (service is null || !IsReady(service, RewardedPlacement))
        {
            Log.Info(string.Format("Ads not ready for placement '{0}'", RewardedPlacement));
            return;
        }
        // A throwing service's line is the failure's only line: its result would only be logged.
        PlatformCall.Try(this, "IAdvertService.Show", () => service.Show(RewardedPlacement, HandleShowResult));
    }

    // The result is only logged: no reward or other state follows from it.
    private void HandleShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case AdShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case AdShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                break;
        }
    }
}

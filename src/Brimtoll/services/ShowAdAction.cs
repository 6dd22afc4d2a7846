using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows an advert of the default placement when one is ready, unless <see cref="worryAdsEnabled"/> is set and the
/// preference "AdsDisabled" is true. Waits (0.25 s steps of real time) for an <see cref="AdvertisementManager"/> to
/// exist; does not wait for the advert to end.
/// </summary>
public class ShowAdAction : ActionBase
{
    public const string AdsDisabledEntry = "AdsDisabled";

    public bool worryAdsEnabled;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        while (AdvertisementManager.myInstance.IsMissing())
            yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
        var manager = AdvertisementManager.myInstance!;
        if ((!worryAdsEnabled || !PreferenceStore.GetBool(AdsDisabledEntry)) && manager.IsAdReady())
            manager.ShowDefaultAd();
        yield return DoneAction();
    }
}

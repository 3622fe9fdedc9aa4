using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Game.Engagement;

/// <summary>What every screen calls for ads; it forwards to the ads object and never waits for a result.</summary>
public static class TVL_AdsManager
{
    private const string NotFound = " Ads Instance Not Found !";

    public static void ShowInterstitial()
    {
        if (MyAdsManager.Instance is not { } ads)
        {
            Log.Warning(NotFound);
            return;
        }
        Log.Debug("Show Ad Called ----------> Sequence ID :  | Scene : ");
        ads.ShowInterstitialAds(ads.adPriority);
    }

    public static void ShowRewardedVideo()
    {
        if (MyAdsManager.Instance is not { } ads)
        {
            Log.Warning(NotFound);
            return;
        }
        Log.Debug("Show Ad Called ----------> Sequence ID :  | Scene : ");
        ads.ShowRewardedVideo(ads.adPriority);
    }

    public static void ShowBanner()
    {
        if (MyAdsManager.Instance is not { } ads)
        {
            Log.Warning(NotFound);
            return;
        }
        Log.Debug("Show Banner Called ----------> Sequence ID :  | Scene : ");
        ads.ShowPrimaryBanner();
    }

    public static void HideBanner()
    {
        if (MyAdsManager.Instance is not { } ads)
        {
            Log.Warning(NotFound);
            return;
        }
        Log.Debug("Hide Banner Called ---------->");
        ads.HidePrimaryBanner();
    }
}

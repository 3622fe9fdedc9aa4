using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Game.Engagement;

/// <summary>What every screen calls for ads; it forwards to the ads object and never waits for a result.</summary>
public static class TVL_AdsManager
{
    private const string NotFound = " Ads Instance Not Found !";

    public static void ShowInterstitial()
    {
        if (Ads() is not { } ads) return;
        Log.Debug("Show Ad Called ----------> Sequence ID :  | Scene : ");
        ads.ShowInterstitialAds(ads.adPriority);
    }

    public static void ShowRewardedVideo()
    {
        if (Ads() is not { } ads) return;
        Log.Debug("Show Ad Called ----------> Sequence ID :  | Scene : ");
        ads.ShowRewardedVideo(ads.adPriority);
    }

    public static void ShowBanner()
    {
        if (Ads() is not { } ads) return;
        Log.Debug("Show Banner Called ----------> Sequence ID :  | Scene : ");
        ads.ShowPrimaryBanner();
    }

    public static void HideBanner()
    {
        if (Ads() is not { } ads) return;
        Log.Debug("Hide Banner Called ---------->");
        ads.HidePrimaryBanner();
    }

    /// <summary>The ads object, or null with a warning when the game has none.</summary>
    private static MyAdsManager? Ads()
    {
        var ads = MyAdsManager.Instance;
        if (ads is null) Log.Warning(NotFound);
        return ads;
    }
}

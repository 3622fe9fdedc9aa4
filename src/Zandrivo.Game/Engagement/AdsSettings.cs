using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The ads settings of a build: unit and placement ids, test or live ids, priority, banner position, and how
/// the two offline stand-in networks behave. The defaults are harmless: test ids and nothing that reaches out.
/// </summary>
public sealed class AdsSettings
{
    public AdType adType { get; set; } = AdType.TestAds;
    public AdPriority adPriority { get; set; } = AdPriority.Primary;
    public AdPosition bannerPosition { get; set; } = AdPosition.Bottom;

    public string appID { get; set; } = "zandrivo-app";
    public string primaryInterstitialId { get; set; } = "zandrivo-interstitial";
    public string primaryBannerId { get; set; } = "zandrivo-banner";
    public string primaryRewardedId { get; set; } = "zandrivo-rewarded";
    public string primaryNativeId { get; set; } = "zandrivo-native";
    public string primaryInterstitialId_Two { get; set; } = "zandrivo-interstitial-lite";
    public string primaryBannerId_Two { get; set; } = "zandrivo-banner-lite";
    public string primaryNativeId_Two { get; set; } = "zandrivo-native-lite";
    public string primaryInterstitialId_Greater { get; set; } = "zandrivo-interstitial-full";
    public string primaryBannerId_Greater { get; set; } = "zandrivo-banner-full";
    public string primaryNativeId_Greater { get; set; } = "zandrivo-native-full";
    public string secondaryGameId { get; set; } = "zandrivo-game";
    public string secondaryInterstitialId { get; set; } = "video";
    public string secondaryRewardedId { get; set; } = "rewardedVideo";

    /// <summary>
    /// Ask the device whether the network is reachable before showing ads. Off by default: the stand-in networks
    /// are offline and need no network.
    /// </summary>
    public bool requireReachableNetwork { get; set; }

    /// <summary>Interstitials stay away until the player has reached this level.</summary>
    public const int InterstitialsFromLevel = 3;

    /// <summary>Each network's frequency cap: real seconds between two of its interstitials.</summary>
    public const float InterstitialGap = 120f;

    // the stand-ins cap their own interstitials as real networks do; the game still asks for one where it always has
    public AdNetworkSettings Primary { get; set; } = Capped(new());
    public AdNetworkSettings Secondary { get; set; } = Capped(new() { FillRate = 0.8f });

    private static AdNetworkSettings Capped(AdNetworkSettings s)
    {
        s.InterstitialGapSeconds = InterstitialGap;
        s.InterstitialsAllowed = () => Core.SaveData.Instance.levels >= InterstitialsFromLevel;
        return s;
    }

    /// <summary>What the house ads show: the game's own features.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; set; } = HouseAds.All;
}

namespace Zandrivo.Game.Engagement;

/// <summary>Which set of ad unit ids a build uses (and the secondary network's test mode).</summary>
public enum AdType
{
    TestAds = 0,
    LiveAds = 1,
}

/// <summary>Which ad network is tried first.</summary>
public enum AdPriority
{
    Primary = 0,
    Secondary = 1,
}

/// <summary>What <see cref="MyAdsManager.GiveReward"/> grants.</summary>
public enum AdRewardType
{
    Coins = 0,
    Diamonds = 1,
    Energy = 2,
}

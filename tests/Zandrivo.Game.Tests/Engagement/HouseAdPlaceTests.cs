/*
 * Checks which house adverts suit the current scene and save by asking HouseAds.Suits after
 * loading a scene or changing the last claim time.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.Time;

namespace Zandrivo.Game.Tests.Engagement;

public class HouseAdPlaceTests : FreshGame
{
    [Fact]
    public void The_garage_is_not_advertised_in_the_garage()
    {
        Host.LoadScene("PlayerSelection");
        Assert.False(HouseAds.Suits(Engine, HouseAds.Garage));
        Assert.True(HouseAds.Suits(Engine, HouseAds.PrizeWheel));
        // Shows that a filter is also installed on the primary ad network; the rule itself is
        // tested through HouseAds.
        Assert.NotNull(Engine.Services.Get<PrimaryAdNetwork>().Suits);

        Host.LoadScene("MainMenu");
        Assert.True(HouseAds.Suits(Engine, HouseAds.Garage));
        // the main menu's own panels are still advertised there: the button opens them
        Assert.True(HouseAds.Suits(Engine, HouseAds.PrizeWheel));
    }

    [Fact]
    public void The_daily_gift_is_advertised_only_while_a_gift_is_due()
    {
        Host.LoadScene("MainMenu");
        Assert.True(HouseAds.Suits(Engine, HouseAds.DailyRewards));
        // Two hours after a claim no gift is due, and 25 hours after one it is. The garage advert
        // stays suitable in between, so the claim time affects the gift's advert and not that one.
        SaveData.Instance.dailyRewardsData.LastClaimTime = WallClock.Now - TimeSpan.FromHours(2);
        Assert.False(HouseAds.Suits(Engine, HouseAds.DailyRewards));
        Assert.True(HouseAds.Suits(Engine, HouseAds.Garage));
        SaveData.Instance.dailyRewardsData.LastClaimTime = WallClock.Now - TimeSpan.FromHours(25);
        Assert.True(HouseAds.Suits(Engine, HouseAds.DailyRewards));
    }
}

using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Engagement;

public class HouseAdPlaceTests : FreshGame
{
    [Fact]
    public void The_garage_is_not_advertised_in_the_garage()
    {
        Host.LoadScene("PlayerSelection");
        Assert.False(HouseAds.Suits(Engine, HouseAds.Garage));
        Assert.True(HouseAds.Suits(Engine, HouseAds.PrizeWheel));
        Assert.NotNull(Engine.Services.Get<PrimaryAdNetwork>().Suits);

        Host.LoadScene("MainMenu");
        Assert.True(HouseAds.Suits(Engine, HouseAds.Garage));
        // the main menu's own panels are still advertised there: the button opens them
        Assert.True(HouseAds.Suits(Engine, HouseAds.PrizeWheel));
    }
}

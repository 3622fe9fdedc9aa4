using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class NightAndWeatherTests : FreshGame
{
    [Theory]
    [InlineData(3, false, false)] // a clear day in town
    [InlineData(27, true, false)] // sunset
    [InlineData(14, true, true)] // a rainy evening
    [InlineData(26, true, false)] // night
    public void From_dusk_on_the_cars_set_off_with_their_headlights_on_and_rain_leaves_the_streets_wet(int number, bool headlights, bool wet)
    {
        GameManager.Instance.selectedCar = 2;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        Engine.FindComponent<TVL_GameController>()?.intro?.Skip();
        Host.StepSeconds(0.5f);
        var car = Engine.Vehicles.ActivePlayerVehicle!.Object.GetComponent<VehicleController>()!;
        Assert.Equal(headlights, car.Headlights);
        var sky = Engine.FindComponents<Atmosphere>().Single();
        Assert.Equal(wet, sky.Wetness > 0.5f);
    }
}

using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Level;

/// <summary>The banner advert stays up while driving: the level's readouts keep clear of its band at the bottom.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Speedometer_and_parking_readout_stay_above_the_banner(int width, int height)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(width, height);
        var canvas = Ui.Canvas(game.Engine, "HUD");
        var speed = Speedometer.Build(canvas).Object.GetComponent<UiRect>()!;
        var readout = ParkingReadout.Build(canvas).Object.GetComponent<UiRect>()!;
        game.Host.Step(2);

        float scale = height / canvas.Size.Y;
        var band = new RectF(width / 2f - UiAdPresenter.BannerWidth / 2 * scale, height - UiAdPresenter.BannerReserve * scale,
            UiAdPresenter.BannerWidth * scale, UiAdPresenter.BannerReserve * scale);
        Assert.False(speed.ScreenRect.Overlaps(band), $"the speedometer at {speed.ScreenRect} lies under the banner {band}");
        Assert.False(readout.ScreenRect.Overlaps(band), $"the parking readout at {readout.ScreenRect} lies under the banner {band}");
        Assert.False(speed.ScreenRect.Overlaps(readout.ScreenRect), $"the speedometer {speed.ScreenRect} and the readout {readout.ScreenRect} overlap");
    }
}

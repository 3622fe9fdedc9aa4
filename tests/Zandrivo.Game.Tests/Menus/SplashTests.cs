using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class SplashTests
{
    [Fact]
    public void The_bar_fills_on_real_time_and_the_menu_follows_half_a_second_later_even_with_the_clock_stopped()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.SplashScreen));
        var splash = game.Engine.FindComponent<TVL_SplashScreen>()!;
        Assert.True(GameManager.Instance.Initialized);
        Assert.True(File.Exists(TVL_SaveLoad.filePath));
        // something stops the game's clock (an advert pausing the game): the splash must not hang
        game.Engine.Clock.TimeScale = 0f;

        game.Host.StepSeconds(2.9f);
        Assert.InRange(splash.splashProps.fillBar!.FillAmount, 0.9f, 0.99f);
        game.Host.StepSeconds(0.2f);
        Assert.Equal(1f, splash.splashProps.fillBar!.FillAmount);
        Assert.Equal("100%", splash.splashProps.fillText!.Text);
        Assert.Equal(nameof(Scenes.SplashScreen), game.Engine.Scenes.ActiveScene);
        game.Host.StepSeconds(0.45f);
        Assert.Equal(nameof(Scenes.MainMenu), game.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void The_logo_fades_out_over_one_blink_cycle_and_back_in()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.SplashScreen));
        var splash = game.Engine.FindComponent<TVL_SplashScreen>()!;
        var plate = splash.splashProps.splashImage!.Color;
        splash.StopAllRoutines();
        splash.splashProps.blinkSpeed = 0;
        splash.maxAlpha = 1;
        splash.alphaDifference = 0.015f;
        splash.splashDelay = 0.045f;
        splash.blinkCycleDelay = 0.045f * 76;
        // fine frames, so the 45 ms steps are not rounded up to whole 60 Hz frames
        game.Host.FrameSeconds = 0.001f;
        splash.StartRoutine(splash.BlinkManager());

        game.Host.StepSeconds(1.7f);
        // the plate fades in its own colour (it used to turn white while fading)
        var half = splash.splashProps.splashImage!.Color;
        Assert.Equal((plate.R, plate.G, plate.B), (half.R, half.G, half.B));
        Assert.InRange(half.A, 0.3f, 0.7f);
        // the stripe under the name fades with it, both ends of its gradient
        var stripe = splash.splashProps.splashImage!.Object.Children.First(o => o.Name == "Stripe").GetComponent<UiImage>()!;
        Assert.Equal(half.A, stripe.Color.A, 2);
        Assert.Equal(half.A, stripe.GradientBottom!.Value.A, 2);
        game.Host.StepSeconds(3.42f - 0.05f - 1.7f);
        Assert.InRange(splash.maxAlpha, -0.15f, 0.0f); // 76 steps of 0.015 go a little past transparent
        game.Host.StepSeconds(3.42f + 0.1f);
        Assert.InRange(splash.maxAlpha, 0.99f, 1.01f);
        Assert.Equal(splash.maxAlpha, splash.splashProps.splashImage!.Color.A, 3);
    }

    [Fact]
    public void The_music_started_on_the_splash_plays_on_in_the_menu()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.SplashScreen));
        Assert.True(game.StepUntilScene(nameof(Scenes.MainMenu), 6));
        var keeper = BgSoundController.Live;
        Assert.NotNull(keeper);
        Assert.Equal("SplashMusic", keeper!.Object.Name);
        Assert.True(keeper.Object.GetComponent<AudioSource>()!.IsPlaying);
    }
}

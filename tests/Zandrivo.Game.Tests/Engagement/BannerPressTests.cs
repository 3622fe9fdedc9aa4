/*
 * Checks what pressing the banner's button does on a menu, in a running level and after a level
 * has ended. The tests use the game's own UiAdPresenter, put a house ad on it directly without
 * going through a network load, and click its button by name. In a running level the press first
 * opens a question that stops time and sound, and the answer either resumes the level or leaves
 * for the ad's scene.
 */
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Level;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Engagement;

using Scenes = Zandrivo.Game.Core.Scenes;

public class BannerPressTests : LevelFixture
{
    private UiAdPresenter Screen => Assert.IsType<UiAdPresenter>(Engine.Services.Get<PrimaryAdNetwork>().Presenter);

    /// <summary>
    /// The frame after showing gives the interface time to catch up; the type check also fails on
    /// null, so callers get a real button.
    /// </summary>
    private UiButton ShowBanner(AdCreative creative)
    {
        Screen.ShowBanner(creative, AdPosition.Bottom);
        Host.Step();
        return Assert.IsType<UiButton>(Screen.BannerButton);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a key tapped several times in a row
    /// counts as separate presses.
    /// </summary>
    private void Tap(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    [Fact]
    public void On_a_menu_the_banner_button_takes_the_player_where_the_ad_says()
    {
        Host.LoadScene(nameof(Scenes.LevelSelection));
        Host.Step();
        ShowBanner(HouseAds.Garage);
        UiPointer.Click(Host, "CallToAction");
        Host.StepSeconds(2);
        Assert.Equal(nameof(Scenes.PlayerSelection), Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Keys_and_the_pad_never_put_the_focus_on_the_banner()
    {
        Host.LoadScene(nameof(Scenes.MainMenu));
        Host.Step();
        var banner = ShowBanner(HouseAds.Garage);
        Assert.False(banner.Navigable);
        // Mixes down and right to walk through the menu, and checks the focus after each tap, so
        // even a brief stop on the banner is caught.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Down, Key.Right, Key.Down })
        {
            Tap(key);
            Assert.NotSame(banner, Engine.Ui.Focused);
        }
    }

    [Fact]
    public void In_a_level_being_driven_the_banner_asks_first_and_the_level_goes_on_as_it_was()
    {
        var gc = Start();
        var button = ShowBanner(HouseAds.PrizeWheel);
        var audio = Engine.Services.Get<AudioSystem>();
        Assert.Equal(1f, Engine.Clock.TimeScale);

        UiPointer.Click(Host, "CallToAction");
        Assert.True(BannerPress.IsAsking(Engine));
        Assert.Equal(0f, Engine.Clock.TimeScale);          // the level stands still behind the question
        Assert.True(audio.Paused);
        // A second passes with the question open, long enough for a wrongly started scene load to
        // destroy the level's controller.
        Host.StepSeconds(1);
        Assert.False(gc.Object.IsDestroyed);               // nothing was loaded over the level

        // the question has the keys: Escape answers "stay" and does not also open the pause panel
        Tap(Key.Escape);
        Assert.False(BannerPress.IsAsking(Engine));
        Assert.False(gc.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(audio.Paused);
        Assert.False(gc.isLevelFailed);
        Assert.Same(button, Screen.BannerButton);          // the banner stays up
    }

    [Fact]
    public void Leaving_from_the_question_goes_where_the_ad_says()
    {
        Start();
        ShowBanner(HouseAds.Garage);
        UiPointer.Click(Host, "CallToAction");
        UiPointer.Click(Host, "Leave");
        Host.StepSeconds(2);
        Assert.Equal(nameof(Scenes.PlayerSelection), Engine.Scenes.ActiveScene);
        // The question had set the time scale to 0; it must be back at 1, or the next scene would
        // stand still.
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_level_that_has_ended_lets_the_banner_go_at_once()
    {
        var gc = Start();
        // Completing the level first is the only difference from the running case, and it makes
        // the press skip the question.
        gc.LevelComplete();
        ShowBanner(HouseAds.Garage);
        UiPointer.Click(Host, "CallToAction");
        Assert.False(BannerPress.IsAsking(Engine));
        Host.StepSeconds(2);
        Assert.Equal(nameof(Scenes.PlayerSelection), Engine.Scenes.ActiveScene);
    }
}

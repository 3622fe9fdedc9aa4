/*
 * Drives the advert presenter on a headless engine, covering interstitials, rewarded videos and
 * banners. The constructor attaches one presenter to a host made for each test; a test then shows
 * an advert, steps frames and looks at the resulting UI objects or callbacks. Layout, input and
 * the advert's timers move only when the host is stepped, so a step is needed between showing an
 * advert and clicking on it. Click and CloseButton carry the pointer work shared by the tests.
 */
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.Services;

public class UiAdPresenterTests
{
    /// <summary>
    /// Has no destination, and the last banner test relies on that to get a banner without a
    /// button.
    /// </summary>
    private static readonly AdCreative Creative = new("Make it yours in the Garage", "Paint and wheels.", "Visit the Garage", Rgba.Yellow);

    private readonly HeadlessHost _host = EngineSetup.CreateHeadless();
    private readonly UiAdPresenter _ads;

    public UiAdPresenterTests() => _ads = new UiAdPresenter(_host.Engine);

    /// <summary>
    /// Press and release go into separate frames so that the engine sees both states. The button
    /// must already be laid out, because the pointer is sent to the centre of its screen rectangle.
    /// </summary>
    private void Click(UiButton button)
    {
        var at = button.Rect!.ScreenRect.Center;
        _host.Input.PointerTo(at);
        _host.Input.PointerDown();
        _host.Step();
        _host.Input.PointerDown(false);
        _host.Step();
    }

    private UiButton CloseButton => _ads.FullScreenPanel!.CloseButton!;

    [Fact]
    public void An_interstitial_pauses_game_audio_and_closes_only_after_its_lock_in_real_time()
    {
        int closed = 0;
        _ads.ShowInterstitial(Creative, 3f, () => closed++);
        _host.Engine.Clock.TimeScale = 0;                      // a paused game does not hold the ad
        _host.Step();
        Assert.True(_host.Engine.Services.Get<AudioSystem>().Paused);
        Assert.Contains(_host.Engine.Objects.All, o => o.GetComponent<UiText>()?.Text == "Advertisement");

        // This click comes one frame into the 3 s lock and must do nothing. The second comes after
        // 3 more seconds, and closes the advert although the time scale is still 0.
        Click(CloseButton);
        Assert.Equal(0, closed);
        _host.StepSeconds(3);
        Click(CloseButton);

        Assert.Equal(1, closed);
        Assert.False(_ads.IsShowingFullScreen);
        Assert.False(_host.Engine.Services.Get<AudioSystem>().Paused);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.1f, true)]
    public void A_rewarded_video_counts_as_watched_only_when_closed_after_its_end(float watchSeconds, bool expected)
    {
        // Null means that no answer has come yet, which keeps it apart from false, the answer for
        // a video closed too early.
        bool? watched = null;
        _ads.ShowRewarded(Creative, 5f, w => watched = w);
        _host.StepSeconds(watchSeconds);
        Assert.Null(watched);
        // Compared to one decimal place: 1 s of 5 s gives 0.2, and 5.1 s would give 1.02 but is
        // capped at 1.
        Assert.Equal(Math.Min(1f, watchSeconds / 5f), _ads.FullScreenPanel!.Progress!.FillAmount, 1);

        // The close button works at 1 s as well, but then the callback gets false and no reward is
        // due.
        Click(CloseButton);
        Assert.Equal(expected, watched);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_an_ad_may_go_its_way_out_has_the_keys_and_the_focus_goes_back_after(bool rewarded)
    {
        var screen = Ui.Canvas(_host.Engine, "Panel");
        var next = Ui.Button(screen, "Next", null).At(UiAnchor.Center, 300, 100);
        _host.Step();
        _host.Engine.Ui.Focus(next, visible: true);
        bool closed = false;
        if (rewarded) _ads.ShowRewarded(Creative, 3f, _ => closed = true);
        else _ads.ShowInterstitial(Creative, 3f, () => closed = true);
        _host.Step();
        var close = CloseButton;
        // While the advert is still locked its close button must not hold the focus, or an early
        // Enter would be aimed at it.
        Assert.NotSame(close, _host.Engine.Ui.Focused);

        // 3.2 s takes both kinds of advert just past their 3 s.
        _host.StepSeconds(3.2f);
        // the first Enter collects the reward or closes the advert, and the screen under it has its focus back
        Assert.Same(close, _host.Engine.Ui.Focused);
        Assert.True(_host.Engine.Ui.FocusVisible);
        _host.Input.Press(Zandrivo.Platform.Input.Key.Enter);
        _host.Step();
        _host.Input.Release(Zandrivo.Platform.Input.Key.Enter);
        _host.Step(2);
        Assert.True(closed);
        Assert.Same(next, _host.Engine.Ui.Focused);
    }

    [Fact]
    public void A_rewarded_video_shows_the_play_mark_in_its_playing_disc()
    {
        // A second presenter on the same engine, because the icon is set when the presenter is
        // created; the shared one shows nothing here.
        var ads = new UiAdPresenter(_host.Engine) { VideoIcon = "test.play" };
        ads.ShowRewarded(Creative, 5f, _ => { });
        _host.Step();

        var mark = _host.Engine.Objects.All.Single(o => o.Name == "Play").GetComponent<UiImage>()!;
        Assert.Equal("test.play", mark.Sprite);
        Assert.Equal(ads.FullScreenPanel!.Pulse!.Object, mark.Object.Parent);
    }

    [Fact]
    public void One_banner_sits_at_the_bottom_inside_the_safe_area()
    {
        var ui = _host.Engine.Ui;
        ui.SafeArea = new RectF(0, 60, ui.ScreenSize.X, ui.ScreenSize.Y - 60);   // a 60 px strip at the bottom is unsafe
        _ads.ShowBanner(Creative, AdPosition.Bottom);
        _ads.ShowBanner(Creative, AdPosition.Bottom);
        _host.Step(2);

        // Destroyed objects are filtered out, so that a banner replaced by the second call is not
        // counted if it is still listed.
        var banners = _host.Engine.Objects.All.Where(o => o.Name == "Banner" && !o.IsDestroyed).ToList();
        var banner = Assert.Single(banners).GetComponent<UiRect>()!;
        var screen = banner.ScreenRect;
        // Screen rectangles grow downwards. On a screen 1080 px high the banner's lower edge must
        // lie between 960 and 1020.5, where the half pixel allows for rounding.
        Assert.True(screen.Bottom <= ui.ScreenSize.Y - 60 + 0.5f, $"banner {screen} reaches into the unsafe strip");
        Assert.True(screen.Bottom >= ui.ScreenSize.Y - 120, $"banner {screen} is not at the bottom");

        _ads.HideBanner();
        _host.Step();
        Assert.False(_ads.IsBannerShown);
    }

    [Fact]
    public void The_banners_button_answers_the_pointer_only_and_a_banner_without_a_destination_has_none()
    {
        var pressed = new List<AdCreative>();
        _ads.BannerPressed += pressed.Add;
        var garage = Creative with { Destination = "Garage" };
        _ads.ShowBanner(garage, AdPosition.Bottom);
        _host.Step();

        var button = _ads.BannerButton!;
        // Keyboard navigation must pass the banner by, so that it cannot take the focus from the
        // screen it lies over.
        Assert.False(button.Navigable);
        Click(button);
        Assert.Equal([garage], pressed);
        Assert.True(_ads.IsBannerShown);

        // The new banner replaces the one with a button, so BannerButton has to go back to null
        // and not keep the old one.
        _ads.ShowBanner(Creative, AdPosition.Bottom);
        _host.Step();
        Assert.Null(_ads.BannerButton);
    }
}

/*
 * Tests the offer walls that trade a watched video for a bonus. Offers builds walls for both test
 * classes. OfferWallTests runs them in a menu with a prize wheel and plays videos through the
 * primary network's screen, while LevelOfferTests runs them beside a level and reports the
 * finished video to the ads object directly. In each case a wall has to be started by a host step
 * before it is asked for a video, and the result is read from the coins, the wheel's prizes and
 * the frames still shown.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Level;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;
using OfferType = Zandrivo.Game.Engagement.Rewarded_Videos_Properties.RewardType;

namespace Zandrivo.Game.Tests.Engagement;

internal static class Offers
{
    /// <summary>An offer wall with one offer per bonus, each in its own frame; it starts with the next frame.</summary>
    public static TVL_OfferWall Wall(Zandrivo.Platform.Hosting.Engine engine, string name, params OfferType[] bonuses)
    {
        var root = engine.Create(name);
        var offers = bonuses.Select((b, i) =>
        {
            var frame = engine.Create($"{name} offer {i}", root);
            var button = engine.Create("Button", frame).AddComponent<UiButton>();
            return new Rewarded_Videos_Properties { rewardType = b, rewardPanel = frame, AdVideoBtn = button };
        }).ToArray();
        // The offers are handed over in the set-up callback, so the wall already has them when it
        // starts.
        return root.AddComponent<TVL_OfferWall>(w => w.videosProperties = offers);
    }

    /// <summary>
    /// Reads the frame's own active flag, which is what the wall switches to show or hide an offer.
    /// </summary>
    public static bool Shown(this TVL_OfferWall wall, int i = 0) => wall.videosProperties[i].rewardPanel!.ActiveSelf;

    /// <summary>
    /// Adds default records, since it is their number that decides whether offers appear.
    /// </summary>
    public static void AddCars(int count)
    {
        for (int i = 0; i < count; i++) SaveData.Instance.CarPlayers.Add(new CarPlayerProps());
    }
}

public class OfferWallTests() : AdsFixture(1, 1)
{
    /// <summary>
    /// Sets up a save in car mode, a wheel and a wall with one coin offer. Progress is loaded
    /// before the cars are added, so that a later load does not replace them. The last step starts
    /// the wall, and its two-second wait counts from there. The list receives each prize the wheel
    /// reports, so its count is the number of spins paid.
    /// </summary>
    private (TVL_OfferWall Wall, SpiningWheel Wheel, List<int> Spins) MenuWithWheel(int cars = 3)
    {
        GameManager.EnsureProgressLoaded();
        GameManager.Instance.carMode = true;
        Offers.AddCars(cars);
        Settle();
        var wheel = Engine.Create("Wheel").AddComponent<SpiningWheel>();
        var spins = new List<int>();
        wheel.Rewarded += spins.Add;
        var wall = Offers.Wall(Engine, "Wall", OfferType.coinsBoost);
        Host.Step();
        return (wall, wheel, spins);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(1, true, false)]    // fewer than two cars of the mode being played
    [InlineData(0, true, true)]     // a new player: no records before the first garage visit, the garage's cars count
    [InlineData(3, false, false)]   // no video to show
    public void Offers_appear_two_seconds_after_start_when_a_video_is_ready(int cars, bool videoReady, bool shown)
    {
        // Both networks get the same rate, so in the row without a video neither of them can
        // supply one.
        Primary.Settings.FillRate = videoReady ? 1 : 0;
        Secondary.Settings.FillRate = videoReady ? 1 : 0;
        var (wall, _, _) = MenuWithWheel(cars);
        Assert.False(wall.Shown());
        Host.StepSeconds(1.5f);
        Assert.False(wall.Shown());
        // 1.5 + 0.6 = 2.1 seconds, just past the two-second wait; the check before it at 1.5
        // seconds must still find the offer hidden.
        Host.StepSeconds(0.6f);
        Assert.Equal(shown, wall.Shown());
    }

    [Fact]
    public void A_video_watched_to_the_end_spins_the_wheel_once_and_a_video_closed_early_grants_nothing()
    {
        var (wall, wheel, spins) = MenuWithWheel();
        Host.StepSeconds(2.1f);

        wall.videosProperties[0].AdVideoBtn!.Click();
        PrimaryScreen.Close(watchedToEnd: false);
        Host.StepSeconds(1);
        // A video closed early must leave the wheel at rest and the offer in place, so that the
        // same button can be pressed again below.
        Assert.False(wheel.IsSpinning);
        Assert.True(wall.Shown());

        wall.videosProperties[0].AdVideoBtn!.Click();
        PrimaryScreen.Close(watchedToEnd: true);
        Host.StepUntil(() => spins.Count > 0, "the prize", 60 * 30);
        // The extra two seconds give a second payout time to appear before the prizes are counted.
        Host.StepSeconds(2);

        Assert.Single(spins);
        Assert.False(wall.Shown());
        Assert.Equal(spins[0], SaveData.Instance.Coins);
    }

    [Fact]
    public void Only_the_wall_that_asked_for_the_video_grants_its_bonus()
    {
        var (a, wheel, spins) = MenuWithWheel();
        var b = Offers.Wall(Engine, "Other wall", OfferType.coinsBoost);
        Host.StepSeconds(2.1f);
        // Both offers must be up first, or the later check that one of them is hidden would prove
        // nothing.
        Assert.True(a.Shown() && b.Shown());

        b.ShowRewardedVideo(0);
        PrimaryScreen.Close(watchedToEnd: true);
        Host.StepUntil(() => spins.Count > 0, "the prize", 60 * 30);
        Assert.True(a.Shown());
        Assert.False(b.Shown());

        // the ads object let every listener go after that reward: the other wall's own video is still heard
        a.ShowRewardedVideo(0);
        PrimaryScreen.Close(watchedToEnd: true);
        Host.StepUntil(() => spins.Count > 1, "the second prize", 60 * 30);
        Assert.False(a.Shown());
        Assert.Equal(2, spins.Count);
    }

    [Fact]
    public void A_won_level_left_behind_by_an_earlier_game_is_not_paid_again()
    {
        var earlier = Zandrivo.Platform.Hosting.EngineSetup.CreateHeadless(DataFolder);
        var stale = earlier.Engine.Create("Level Controller").AddComponent<TVL_GameController>(gc => gc.car_Level_Props = [LevelFixture.Props(win: 100)]);
        stale.isLevelcompleted = true;
        // Puts a won level from another engine into the static instance. If the wall took it for
        // the current level, it would pay that level's 100 coins; the coins must equal the wheel's
        // prizes alone.
        TVL_GameController.instance = stale;
        var (wall, _, spins) = MenuWithWheel();
        Host.StepSeconds(2.1f);

        wall.ShowRewardedVideo(0);
        PrimaryScreen.Close(watchedToEnd: true);
        Host.StepUntil(() => spins.Count > 0, "the prize", 60 * 30);
        // The static field outlives the test, so it is cleared before the assertion, which then
        // cannot prevent the clearing.
        TVL_GameController.instance = null;

        Assert.Equal(spins.Sum(), SaveData.Instance.Coins);
    }

    [Fact]
    public void An_offer_that_shows_no_video_does_nothing_when_pressed()
    {
        var (wall, _, _) = MenuWithWheel();
        // Switched off before the two seconds are up, so the wall sees the setting when the offers
        // are due. The press must neither open a rewarded video nor leave a request pending.
        wall.videosProperties[0].showVideo = false;
        Host.StepSeconds(2.1f);
        wall.videosProperties[0].AdVideoBtn!.Click();
        Assert.DoesNotContain("rewarded", PrimaryScreen.Shown);
        Assert.False(wall.HasPendingRequest);
    }
}

public class LevelOfferTests : LevelFixture
{
    /// <summary>The ads object reports a finished video (the secondary network's completion).</summary>
    private void VideoWatched()
    {
        // Calls the completion handler by hand with the rewarded id and a finished result, so
        // these tests depend on no video screen. The wall has to have asked for a video first,
        // because a completion without a request grants nothing.
        var ads = MyAdsManager.Instance!;
        ads.OnSecondaryAdsDidFinish(ads.secondaryRewardedId, ShowResult.Finished);
    }

    [Fact]
    public void Double_coins_pays_the_win_reward_again_after_a_completion_only()
    {
        var gc = Start(0, Props(win: 100));
        var wall = Offers.Wall(Engine, "Wall", OfferType.coinsBoost);
        Host.Step();
        gc.LevelComplete();
        // Read after the win has been paid, so the 100 expected on top is the video's bonus alone.
        int afterWin = SaveData.Instance.Coins;

        wall.ShowRewardedVideo(0);
        VideoWatched();
        // The second completion has no request behind it, so it must add nothing: the total is 100
        // more, not 200.
        VideoWatched();

        Assert.Equal(afterWin + 100, SaveData.Instance.Coins);
        Assert.Equal(afterWin + 100, Reload().Coins);
    }

    [Fact]
    public void Double_coins_on_a_failed_level_pays_no_win_reward()
    {
        // A starting balance other than zero shows both that nothing is added and that nothing is
        // taken away.
        SaveData.Instance.Coins = 10;
        var gc = Start(0, Props(win: 100));
        var wall = Offers.Wall(Engine, "Wall", OfferType.coinsBoost);
        Host.Step();
        gc.LevelFailed();

        wall.ShowRewardedVideo(0);
        VideoWatched();

        Assert.Equal(10, SaveData.Instance.Coins);
    }

    /// <summary>
    /// levels counts the open levels while currentLevel is a zero-based index. Skipping from index
    /// 0 goes to index 1 in both rows; with one level open the count rises to 2, and with five open
    /// it stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]   // the highest level open: skipping opens the next
    [InlineData(5, 5)]   // an earlier level: the count stays
    public void Skip_level_goes_on_to_the_next_level_and_opens_it_only_from_the_highest(int levelsOpen, int levelsAfter)
    {
        SaveData.Instance.levels = levelsOpen;
        var gc = Start(0, Props(), Props());
        var wall = Offers.Wall(Engine, "Wall", OfferType.skipLevel, OfferType.revivePlayer);
        Host.Step();
        gc.LevelFailed();
        // Taken after the failure, so the comparison shows that skipping itself pays no coins.
        int coins = SaveData.Instance.Coins;

        wall.ShowRewardedVideo(0);
        VideoWatched();

        Assert.Equal(levelsAfter, SaveData.Instance.levels);
        Assert.Equal(1, GameManager.Instance.currentLevel);
        Assert.Equal(coins, SaveData.Instance.Coins);
        Assert.False(wall.Shown(1));
    }

    [Fact]
    public void Offers_without_a_bonus_leave_everything_as_it_is()
    {
        var gc = Start(0, Props(win: 100));
        var wall = Offers.Wall(Engine, "Wall", OfferType.revivePlayer, OfferType.showPanel);
        Host.Step();
        // Puts both frames up without the two-second wait, so the last check can tell whether the
        // watched video hid one of them.
        wall.EnableOfferWalls();
        gc.LevelComplete();
        int coins = SaveData.Instance.Coins;

        wall.ShowRewardedVideo(1);
        VideoWatched();

        Assert.Equal(coins, SaveData.Instance.Coins);
        Assert.True(wall.Shown(0) && wall.Shown(1));
    }
}

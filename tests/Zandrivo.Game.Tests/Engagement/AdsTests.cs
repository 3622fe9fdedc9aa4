/*
 * Checks how ads are requested, shown, paid out and held back, by running the ads manager against
 * two test networks whose fill rate is fixed at 0 or 1 so that load results are predictable.
 * AdsFixture boots the game with those settings, and Settle then gives each network a
 * HeldAdPresenter and steps past the first loads. From there a test asks for an ad, reads what the
 * presenters recorded, closes the ad by hand and steps the host so that deferred work can run.
 * Settings that should affect the first loads must therefore be changed before Settle. House ads
 * are tested apart, on a plain game, by the scene or panel they open.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Engagement;

/// <summary>Shows nothing; keeps each ad open until the test closes it, as a player would.</summary>
public sealed class HeldAdPresenter : IAdPresenter
{
    /// <summary>
    /// Holds full-screen ads in the order they were opened; banners are not added, so an empty list
    /// says nothing about them.
    /// </summary>
    public readonly List<string> Shown = new();
    /// <summary>
    /// Non-null only while a full-screen ad is open, which is what IsShowingFullScreen reads.
    /// </summary>
    private Action<bool>? _close;

    public bool IsShowingFullScreen => _close is not null;
    public bool IsBannerShown { get; private set; }
    /// <summary>
    /// Counts ShowBanner calls and never goes down, so it reveals a banner shown twice, which the
    /// IsBannerShown flag cannot.
    /// </summary>
    public int BannersShown { get; private set; }

    public void ShowInterstitial(AdCreative creative, float lockSeconds, Action closed)
    {
        Shown.Add("interstitial");
        // An interstitial has no watched-to-end result, so the flag is dropped here and both kinds
        // of ad can share one close callback.
        _close = _ => closed();
    }

    public void ShowRewarded(AdCreative creative, float seconds, Action<bool> closed)
    {
        Shown.Add("rewarded");
        _close = closed;
    }

    /// <summary>Closes the ad on screen; <paramref name="watchedToEnd"/> says whether the video ran to its end.</summary>
    public void Close(bool watchedToEnd = true)
    {
        // Throws when no ad is open, so a test whose ad never appeared fails here instead of going
        // on without one.
        var close = _close ?? throw new InvalidOperationException("no ad is showing");
        // Cleared before the callback runs, so the callback sees no open ad; clearing afterwards
        // would wipe the callback of an ad it had just opened.
        _close = null;
        close(watchedToEnd);
    }

    public void ShowBanner(AdCreative creative, AdPosition position)
    {
        IsBannerShown = true;
        BannersShown++;
    }

    public void HideBanner() => IsBannerShown = false;
}

/// <summary>
/// A failure rate of zero leaves the fill rate alone to decide whether a load brings an ad.
/// Subclasses pass the primary's fill first, then the secondary's.
/// </summary>
public abstract class AdsFixture(float primaryFill, float secondaryFill, AdPriority priority = AdPriority.Primary, AdType type = AdType.TestAds)
    : FreshGame(new GameBootOptions
    {
        Ads = new AdsSettings
        {
            adPriority = priority,
            adType = type,
            Primary = new AdNetworkSettings { LoadSeconds = 0.5f, FillRate = primaryFill, FailureRate = 0, Seed = 1 },
            Secondary = new AdNetworkSettings { LoadSeconds = 0.5f, FillRate = secondaryFill, FailureRate = 0, Seed = 2 },
        },
    })
{
    // One presenter per network, so a test can tell which of the two showed the ad.
    public readonly HeldAdPresenter PrimaryScreen = new(), SecondaryScreen = new();

    protected PrimaryAdNetwork Primary => Engine.Services.Get<PrimaryAdNetwork>();
    protected SecondaryAdNetwork Secondary => Engine.Services.Get<SecondaryAdNetwork>();
    protected MyAdsManager Ads => MyAdsManager.Instance!;

    /// <summary>Starts the ads object and lets every first load come back.</summary>
    protected void Settle()
    {
        Primary.Presenter = PrimaryScreen;
        Secondary.Presenter = SecondaryScreen;
        // Loads take 0.5 s, so one second covers the first of them but not a whole series of
        // retries.
        Host.StepSeconds(1);
    }
}

public class AdPriorityTests() : AdsFixture(1, 1)
{
    /// <summary>
    /// The last column is true in the rows where the primary is tried and has nothing, whether as
    /// first choice or as fallback. With secondary priority and neither filled, for example, the
    /// call ends at the empty primary, which then requests again.
    /// </summary>
    public static TheoryData<AdPriority, bool, bool, string?, bool> Cases => new()
    {
        // priority, primary has an ad, secondary has an ad, who shows, a new primary request follows
        { AdPriority.Primary, true, true, "primary", false },
        { AdPriority.Primary, false, true, "secondary", true },
        { AdPriority.Primary, false, false, null, true },
        { AdPriority.Secondary, true, true, "secondary", false },
        { AdPriority.Secondary, true, false, "primary", false },
        { AdPriority.Secondary, false, false, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interstitials_follow_the_priority_and_fall_back_to_the_other_network(AdPriority priority, bool primaryFilled, bool secondaryFilled, string? shownBy, bool requestsAgain)
    {
        // Replaces the fixture's fill of 1 before Settle, because the first loads already use it.
        Primary.Settings.FillRate = primaryFilled ? 1 : 0;
        Secondary.Settings.FillRate = secondaryFilled ? 1 : 0;
        Settle();
        Host.StepSeconds(3);                                   // the primary's retries are used up
        // Read once the retries have stopped, so a higher count afterwards can only come from the
        // show call.
        int requests = Primary.InterstitialRequests;

        Ads.ShowInterstitialAds(priority);

        // Both screens are compared, so an ad shown on the wrong network, or on both, fails; a
        // null shownBy expects two empty lists.
        Assert.Equal(shownBy == "primary" ? ["interstitial"] : [], PrimaryScreen.Shown);
        Assert.Equal(shownBy == "secondary" ? ["interstitial"] : [], SecondaryScreen.Shown);
        Assert.Equal(requestsAgain, Primary.InterstitialRequests > requests);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rewarded_videos_follow_the_priority_and_fall_back_to_the_other_network(AdPriority priority, bool primaryFilled, bool secondaryFilled, string? shownBy, bool requestsAgain)
    {
        Primary.Settings.FillRate = primaryFilled ? 1 : 0;
        Secondary.Settings.FillRate = secondaryFilled ? 1 : 0;
        Settle();
        // Needs no extra wait, unlike the interstitial test: an unfilled rewarded load is not
        // retried, as AdRetryTests checks.
        int requests = Primary.RewardedRequests;
        int rewards = 0;
        Ads.onRewardedVideoCompleteEvent += () => rewards++;

        Ads.ShowRewardedVideo(priority);

        Assert.Equal(shownBy == "primary" ? ["rewarded"] : [], PrimaryScreen.Shown);
        Assert.Equal(shownBy == "secondary" ? ["rewarded"] : [], SecondaryScreen.Shown);
        Assert.Equal(requestsAgain, Primary.RewardedRequests > requests);
        // The video is still open here, so these frames prove that merely showing it pays nothing.
        Host.Step(2);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void The_facade_uses_the_ads_object_and_warns_when_there_is_none()
    {
        Settle();
        TVL_AdsManager.ShowInterstitial();
        Assert.Equal(["interstitial"], PrimaryScreen.Shown);

        Engine.Destroy(Ads.Object);
        Host.Step();
        TVL_AdsManager.ShowRewardedVideo();
        TVL_AdsManager.HideBanner();
        // The two facade calls come last, so the warning is looked for in the last two log lines.
        // The text must match exactly, including its leading space.
        Assert.Contains((LogLevel.Warning, " Ads Instance Not Found !"), Log.Current.RecentLines().TakeLast(2));
    }

    [Fact]
    public void The_ads_object_survives_scene_loads_and_a_second_one_destroys_itself()
    {
        Settle();
        var first = Ads;
        // The copy is made by the new scene, and the step after loading gives it a frame to remove
        // itself. Checking both the instance and the count shows that the first object stayed and
        // the second went.
        Engine.Scenes.Register("Other", e => e.Create("Ads copy").AddComponent<MyAdsManager>());
        Host.LoadScene("Other");
        Host.Step();
        Assert.Same(first, MyAdsManager.Instance);
        Assert.Single(Engine.FindComponents<MyAdsManager>());
    }

    [Fact]
    public void Without_a_network_no_ad_is_attempted_but_the_banner_still_hides()
    {
        Ads.requireReachableNetwork = true;
        Engine.Services.Get<DeviceInfo>().Reachability = NetworkReachability.NotReachable;
        Settle();
        // The banner goes up although the network is unreachable, which gives the later hide
        // something to take down.
        Ads.ShowPrimaryBanner();
        Host.StepSeconds(1);
        Assert.True(PrimaryScreen.IsBannerShown);

        Ads.ShowInterstitialAds(AdPriority.Primary);
        Ads.ShowRewardedVideo(AdPriority.Secondary);
        Ads.HidePrimaryBanner();

        Assert.Empty(PrimaryScreen.Shown.Concat(SecondaryScreen.Shown));
        Assert.False(PrimaryScreen.IsBannerShown);
    }
}

public class AdRewardTests() : AdsFixture(1, 1)
{
    [Theory]
    [InlineData(AdPriority.Primary, true, 1)]
    [InlineData(AdPriority.Primary, false, 0)]
    [InlineData(AdPriority.Secondary, true, 1)]
    [InlineData(AdPriority.Secondary, false, 0)]
    public void A_reward_comes_only_for_a_video_watched_to_the_end_and_in_the_next_frame(AdPriority network, bool watched, int expected)
    {
        Settle();
        int rewards = 0;
        Ads.onRewardedVideoCompleteEvent += () => rewards++;
        // The video is loaded by Settle and stays open until the test closes it, so the moment of
        // the callback is exact.
        Ads.ShowRewardedVideo(network);
        var screen = network == AdPriority.Primary ? PrimaryScreen : SecondaryScreen;

        screen.Close(watched);
        Assert.Equal(0, rewards);                             // not inside the network's callback
        Host.Step(2);
        Assert.Equal(expected, rewards);

        // One second is enough for the 0.5 s reload, and an unwatched video must be replaced just
        // like a watched one.
        Host.StepSeconds(1);                                  // a new video is ready either way
        Assert.True(network == AdPriority.Primary ? Ads.IsPrimaryRewardedVideoAvailable() : Ads.IsSecondaryRewardedAvailable());
    }

    [Fact]
    public void A_primary_reward_lets_its_subscribers_go_and_a_secondary_one_keeps_them()
    {
        Settle();
        int rewards = 0;
        Ads.onRewardedVideoCompleteEvent += () => rewards++;

        // The secondary goes first because its reward keeps the subscriber: the count runs 1, then
        // 2 after the primary's reward, which drops the subscriber, and stays 2 after the third
        // video. With the primary first, the secondary's reward would find nobody listening.
        Ads.ShowRewardedVideo(AdPriority.Secondary);
        SecondaryScreen.Close();
        Host.StepSeconds(1);
        Ads.ShowRewardedVideo(AdPriority.Primary);
        PrimaryScreen.Close();
        Host.StepSeconds(1);
        Assert.Equal(2, rewards);

        Ads.ShowRewardedVideo(AdPriority.Primary);
        PrimaryScreen.Close();
        Host.StepSeconds(1);
        Assert.Equal(2, rewards);                             // nobody subscribed again
    }

    [Fact]
    public void Rewards_paid_by_GiveReward_are_saved()
    {
        Settle();
        Ads.rewardType = AdRewardType.Coins;
        Ads.amount = 250;
        Ads.GiveReward();
        // The coins are read after Reload, so the amount must have reached the save and not just
        // the running game.
        Assert.Equal(250, Reload().Coins);
    }
}

public class AdRetryTests() : AdsFixture(0, 0)
{
    [Fact]
    public void Interstitial_and_banner_loads_are_retried_three_times_for_the_life_of_the_ads_object()
    {
        Settle();
        Ads.ShowPrimaryBanner();
        Host.StepSeconds(5);

        // Four requests are the first load plus three retries. With a fill of 0 no load succeeds,
        // and the counters stay at 3 instead of starting over, so no fifth request follows in the
        // time stepped.
        Assert.Equal(4, Primary.InterstitialRequests);
        Assert.Equal(4, Primary.BannerRequests);
        Assert.Equal(1, Primary.RewardedRequests);
        Assert.Equal(3, Ads.interRecheckCounter);
        Assert.Equal(3, Ads.bannerRecheckCounter);
    }
}

public class AdBannerTests() : AdsFixture(1, 1)
{
    [Fact]
    public void Showing_the_banner_twice_leaves_one_banner_and_hiding_hides_it()
    {
        Settle();
        Ads.ShowPrimaryBanner();
        // No frame runs between the two calls, so the second arrives before the first has had time
        // to finish.
        Ads.ShowPrimaryBanner();
        Host.StepSeconds(1);
        Assert.True(PrimaryScreen.IsBannerShown);
        Assert.Equal(1, PrimaryScreen.BannersShown);

        Ads.HidePrimaryBanner();
        Host.StepSeconds(1);
        Assert.False(PrimaryScreen.IsBannerShown);
    }
}

public class LiveAdIdTests() : AdsFixture(1, 1, type: AdType.LiveAds)
{
    /// <summary>
    /// The two sizes sit on either side of the limit: 2047 MB still gets the lite ids and 2048 MB
    /// the full ones, while the rewarded id is the same for both.
    /// </summary>
    [Theory]
    [InlineData(2047, "zandrivo-interstitial-lite", "zandrivo-banner-lite")]
    [InlineData(2048, "zandrivo-interstitial-full", "zandrivo-banner-full")]
    public void Live_ids_are_chosen_by_the_device_memory(int megabytes, string interstitial, string banner)
    {
        // The long factor is needed: 2048 MB is 2,147,483,648 bytes, one more than an int can
        // hold.
        Engine.Services.Get<DeviceInfo>().MemoryBytes = megabytes * 1024L * 1024L;
        Ads.SetAdIds();
        Assert.Equal(interstitial, Ads.primaryInterstitialId);
        Assert.Equal(banner, Ads.primaryBannerId);
        Assert.Equal("zandrivo-rewarded", Ads.primaryRewardedId);
    }
}

/// <summary>
/// The secondary never fills, so an interstitial held back on the primary cannot be replaced by one
/// from the other network.
/// </summary>
public class AdFrequencyCapTests() : AdsFixture(1, 0)
{
    [Fact]
    public void The_networks_cap_interstitials_for_new_players_and_to_one_every_two_minutes_while_the_game_still_asks()
    {
        Primary.Settings.InterstitialGapSeconds = AdsSettings.InterstitialGap;
        // A delegate, so the level is read when an ad is asked for; raising levels from 2 to 3
        // below takes effect without setting up the network again.
        Primary.Settings.InterstitialsAllowed = () => SaveData.Instance.levels >= AdsSettings.InterstitialsFromLevel;
        Settle();
        SaveData.Instance.levels = 2;
        Ads.ShowInterstitialAds(AdPriority.Primary);
        Assert.Empty(PrimaryScreen.Shown);              // before the third level: held back

        SaveData.Instance.levels = 3;
        Ads.ShowInterstitialAds(AdPriority.Primary);
        Assert.Single(PrimaryScreen.Shown);
        PrimaryScreen.Close();
        // Sixty seconds leave ample time for a new load, so the ad is missing because of the gap.
        // The 61 more make 121 s, just past two minutes.
        Host.StepSeconds(60);
        Ads.ShowInterstitialAds(AdPriority.Primary);
        Assert.Single(PrimaryScreen.Shown);              // within two minutes of the last one
        Host.StepSeconds(61);
        Ads.ShowInterstitialAds(AdPriority.Primary);
        Assert.Equal(2, PrimaryScreen.Shown.Count);
    }
}

public class HouseAdTests : FreshGame
{
    [Fact]
    public void A_house_ad_shows_only_what_this_build_has_and_its_button_takes_the_player_there()
    {
        var missing = new AdCreative("Race online", "Not in this build", "Go", Zandrivo.Platform.Rendering.Rgba.White, Destination: "OnlineLobby");
        // The extra creative points to a destination the game does not have; comparing whole lists
        // checks that it alone is dropped and the order is kept.
        Assert.Equal(HouseAds.All, HouseAds.Available(Engine, [.. HouseAds.All, missing]));

        // Starts in a scene that neither ad leads to, so each change of scene below must come from
        // Go.
        Host.LoadScene(nameof(Zandrivo.Game.Core.Scenes.LevelSelection));
        Host.Step();
        HouseAds.Go(Engine, HouseAds.Garage);
        Host.StepSeconds(2);
        Assert.Equal(nameof(Zandrivo.Game.Core.Scenes.PlayerSelection), Engine.Scenes.ActiveScene);

        HouseAds.Go(Engine, HouseAds.PrizeWheel);
        Host.StepSeconds(2);
        Assert.Equal(nameof(Zandrivo.Game.Core.Scenes.MainMenu), Engine.Scenes.ActiveScene);
        Assert.True(Zandrivo.Game.Menus.TVL_MainMenu.Instance!.luckyWheelPanel!.ActiveSelf);

        // on the main menu the daily gift's ad opens its panel in place: the menu is not loaded again
        var menu = Zandrivo.Game.Menus.TVL_MainMenu.Instance;
        HouseAds.Go(Engine, HouseAds.DailyRewards);
        Host.StepSeconds(2);
        Assert.Same(menu, Zandrivo.Game.Menus.TVL_MainMenu.Instance);
        Assert.True(menu.dailyRewards!.dailyRewardsPanel!.ActiveInHierarchy);
    }
}

/*
 * Checks the daily reward calendar against a save and a clock that the tests control. Calendar
 * builds the panel with its cards, status text and claim button, and the tests then claim through
 * ClaimReward and look at coins, card flags and button state. Now feeds both the calendar's
 * wallClock and Helper.LocalNow, so stepping the host or changing _offset moves the two together.
 * Reload is called wherever a test needs the saved state and not just what is in memory.
 * Helper.LocalNow and the culture outlive a test, so Dispose puts them back.
 */
using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Engagement;

public class DailyRewardTests : FreshGame
{
    /// <summary>
    /// The offset is written out, so Now carries +01:00 whatever zone the machine is in; only
    /// LocalDateTime converts to the machine's own zone.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 20, 10, 0, 0, TimeSpan.FromHours(1));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<DateTime> _oldLocal = Helper.LocalNow;
    private readonly CultureInfo _oldCulture = CultureInfo.CurrentCulture;
    private TimeSpan _offset;

    public DailyRewardTests()
    {
        // the countdown reads the same clock
        Helper.LocalNow = () => Now().LocalDateTime;
    }

    public override void Dispose()
    {
        Helper.LocalNow = _oldLocal;
        CultureInfo.CurrentCulture = _oldCulture;
        base.Dispose();
    }

    /// <summary>The wall clock: the test's start time, moved on by the engine's real time and by the test.</summary>
    private DateTimeOffset Now() => Start + _offset + TimeSpan.FromSeconds(Engine.Clock.RealTime);

    /// <summary>
    /// Builds a calendar with one card per amount, all of the same reward type. The root is
    /// inactive while cards and fields are put in place and is switched on last, so the calendar
    /// opens with everything assigned. Callers read isRewardAvailable straight after this call,
    /// without a host step.
    /// </summary>
    private TVL_DailyRewards Calendar(float[] amounts, RewardType type = RewardType.COINS, bool open = true)
    {
        var root = Engine.Create("Calendar");
        root.SetActive(false);
        var items = new TVL_RewardItem[amounts.Length];
        for (int i = 0; i < amounts.Length; i++)
        {
            var card = Engine.Create("Day " + i, root);
            card.AddComponent<UiRect>();
            card.AddComponent<UiImage>();
            // The names matter: the tests look these children up by name to read the text the
            // calendar wrote into them.
            foreach (var child in new[] { "Text Day", "Text Reward" }) Engine.Create(child, card).AddComponent<UiText>();
            items[i] = new TVL_RewardItem { day = "Day " + (i + 1), rewardName = "Coins", rewardType = type, rewardAmount = amounts[i], rewardUiObject = card };
        }
        var status = Engine.Create("Status", root).AddComponent<UiText>();
        var claim = Engine.Create("Claim", root).AddComponent<UiButton>();
        var calendar = root.AddComponent<TVL_DailyRewards>(d =>
        {
            d.rewards = items;
            d.dailyRewardsPanel = root;
            d.timeDueText = status;
            d.claimBtn = claim;
            d.unclaimedAvailableColor = Rgba.FromHex("#00FF00");
            // Passed as a method, not as a value, so a later change to _offset or to the engine's
            // time is seen at the next read.
            d.wallClock = Now;
        });
        if (open) root.SetActive(true);
        return calendar;
    }

    [Fact]
    public void A_new_player_claims_the_first_card_at_once_and_then_waits_a_day()
    {
        var calendar = Calendar([100, 150, 200]);
        Assert.True(calendar.isRewardAvailable);
        Assert.Equal(TVL_DailyRewards.ClaimText, calendar.timeDueText!.Text);

        calendar.ClaimReward();
        // The step refreshes the text and moves the clock a fraction of a second past the claim,
        // so a little under 24 hours remain and the text reads 23:59:59.
        Host.Step();

        Assert.Equal(100, SaveData.Instance.Coins);
        Assert.False(calendar.claimBtn!.Interactable);
        Assert.Equal("COME BACK IN 23:59:59 FOR YOUR NEXT REWARD", calendar.timeDueText.Text);
        // The day counter is a zero-based index: after one claim it is 1, which is the card
        // labelled DAY 2.
        Assert.Equal(1, calendar.currentRewardDay);
        Assert.Equal(Rgba.FromHex("#00FF00"), calendar.rewards[1].rewardUiObject!.GetComponent<UiImage>()!.Color);
        Assert.Equal("DAY 2", Helper.FindChild(calendar.rewards[1].rewardUiObject!, "Text Day")!.GetComponent<UiText>()!.Text);

        var saved = Reload().dailyRewardsData;
        Assert.Equal([true, false, false], saved.rewards.Select(r => r.isClaimed));
        Assert.Equal(100, SaveData.Instance.Coins);
    }

    /// <summary>
    /// The limit is a full 24 hours and includes the limit itself: 23 hours 59 minutes is too
    /// early, exactly 24 is due. 60.0 keeps the division from being done in integers, where 59 / 60
    /// would give 0. The Thai and Persian cultures use calendars with other year numbers, so a
    /// claim time that depended on the culture would read back as another date.
    /// </summary>
    public static TheoryData<string, string, double, bool> DayRule => new()
    {
        // culture at the claim, culture when the calendar opens again, hours later, a reward is due
        { "en-GB", "en-US", 23 + 59 / 60.0, false },
        { "en-GB", "en-US", 24, true },
        { "de-DE", "th-TH", 24, true },
        { "fa-IR", "en-US", 12, false },
        { "en-US", "en-US", -3, false },       // the clock was moved back
        { "en-US", "de-DE", 24 * 40, true },
    };

    [Theory]
    [MemberData(nameof(DayRule))]
    public void A_reward_is_due_a_whole_day_after_the_last_claim_whatever_the_culture_or_the_clock(string claimCulture, string openCulture, double hoursLater, bool due)
    {
        CultureInfo.CurrentCulture = new CultureInfo(claimCulture);
        // The claim is made and saved under the first culture; the reload below happens under the
        // second, so the saved time has to survive the change.
        Calendar([100, 150, 200]).ClaimReward();
        Assert.Equal(100, SaveData.Instance.Coins);

        CultureInfo.CurrentCulture = new CultureInfo(openCulture);
        Reload();
        _offset = TimeSpan.FromHours(hoursLater);
        var again = Calendar([100, 150, 200]);

        Assert.Equal(due, again.isRewardAvailable);
        Assert.Equal(due, again.claimBtn!.Interactable);
        again.claimBtn.Interactable = true;   // whatever the button says, the claim looks at the clock itself
        again.ClaimReward();
        // The second card adds 150 to the first 100 when a reward is due; otherwise the forced
        // button press must leave the 100 untouched.
        Assert.Equal(due ? 250 : 100, SaveData.Instance.Coins);
    }

    [Fact]
    public void The_countdown_running_out_opens_the_claim()
    {
        // The last claim lies 24 hours less 2 seconds back, so the button starts closed with 2
        // seconds to go. Stepping 3.5 seconds passes that point with room to spare, and no claim
        // or reopening is involved.
        SaveData.Instance.dailyRewardsData.LastClaimTime = Start - TimeSpan.FromDays(1) + TimeSpan.FromSeconds(2);
        GameManager.Instance.Initialized = true;
        var calendar = Calendar([100, 150]);
        Assert.False(calendar.claimBtn!.Interactable);

        Host.StepSeconds(3.5f);

        Assert.True(calendar.claimBtn.Interactable);
        Assert.Equal(TVL_DailyRewards.ClaimText, calendar.timeDueText!.Text);
    }

    [Fact]
    public void Opening_the_calendar_first_reads_the_save_and_never_writes_defaults_over_it()
    {
        File.WriteAllText(SavePath, "{}");
        SaveData.Instance.Coins = 900;
        SaveData.Instance.levels = 7;
        TVL_SaveLoad.SaveProgress();
        // Dropping the save and the manager from memory leaves the file as the one copy of the 900
        // coins and 7 levels. A calendar that saved before loading would write defaults over them,
        // and the reload below would show it.
        SaveData.ResetForTests();
        GameManager.ResetForTests();

        Calendar([100]);

        var saved = Reload();
        Assert.Equal(900, saved.Coins);
        Assert.Equal(7, saved.levels);
        Assert.Single(saved.dailyRewardsData.rewards);
    }

    /// <summary>
    /// Seven saved days are cut to five cards, and two are extended to five. In both rows just day
    /// 1 is claimed, so the claimed flag must carry over and the next day index must be 1.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(2, 5)]
    public void A_saved_calendar_of_another_length_keeps_its_common_days_and_is_rebuilt(int savedDays, int cards)
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.dailyRewardsData.rewards = Enumerable.Range(0, savedDays).Select(i => new TVL_DailyRewardSaveableAttributes("Day " + (i + 1), i == 0)).ToArray();
        var calendar = Calendar(Enumerable.Repeat(50f, cards).ToArray());

        Assert.Equal(cards, SaveData.Instance.dailyRewardsData.rewards.Length);
        Assert.Equal(cards, Reload().dailyRewardsData.rewards.Length);
        Assert.True(calendar.rewards[0].claimed);
        Assert.Equal(1, calendar.currentRewardDay);
    }

    [Fact]
    public void A_vehicle_card_without_its_vehicle_record_still_completes_the_claim()
    {
        GameManager.EnsureProgressLoaded();
        // Day 1 is already claimed, so the claim falls on the second card. No vehicle record is
        // added, so there is nothing to unlock, yet the flag, the save and the claim time must
        // still be written.
        SaveData.Instance.dailyRewardsData.rewards = [new("Day 1", true), new("Day 2", false)];
        var calendar = Calendar([0, 0], RewardType.PLAYER);

        calendar.ClaimReward();

        Assert.True(calendar.rewards[1].claimed);
        Assert.Equal([true, true], Reload().dailyRewardsData.rewards.Select(r => r.isClaimed));
        Assert.NotEqual(DateTimeOffset.MinValue, SaveData.Instance.dailyRewardsData.LastClaimTime);
    }

    /// <summary>
    /// Coins are whole numbers and the fraction is cut off, not rounded: 150.7 pays 150, where
    /// rounding would pay 151. The card still shows the unrounded amount.
    /// </summary>
    [Fact]
    public void A_card_of_150_point_7_coins_pays_150_and_shows_its_amount()
    {
        var calendar = Calendar([150.7f]);
        Assert.Equal("150.7 Coins", Helper.FindChild(calendar.rewards[0].rewardUiObject!, "Text Reward")!.GetComponent<UiText>()!.Text);
        calendar.ClaimReward();
        Assert.Equal(150, SaveData.Instance.Coins);
    }

    [Fact]
    public void The_debug_day_button_makes_the_next_card_due()
    {
        var calendar = Calendar([100, 200]);
        calendar.isDebug = true;
        // The debug time starts at the same instant as the wall clock and is set before the first
        // claim, so nothing is due until AdvanceOneDay is called. The two claims then add up to
        // 100 + 200 = 300.
        calendar.debugNowTime = Now().LocalDateTime;
        calendar.ClaimReward();
        Assert.False(calendar.isRewardAvailable);

        calendar.AdvanceOneDay();

        Assert.True(calendar.isRewardAvailable);
        calendar.ClaimReward();
        Assert.Equal(300, SaveData.Instance.Coins);
    }
}

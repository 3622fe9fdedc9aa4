using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

public enum RewardType
{
    COINS = 0,
    PLAYER = 1,
}

/// <summary>One card of the reward calendar.</summary>
public struct TVL_RewardItem
{
    /// <summary>The card's day label; also the name its claimed flag is saved under.</summary>
    public string day;
    public string rewardName;
    public string? rewardImage;
    public RewardType rewardType;
    public float rewardAmount;
    public int playerIndexToUnlock;
    public bool claimed;

    /// <summary>The card: a tinted image with children "Text Day", "Image Reward" and "Text Reward".</summary>
    public SceneObject? rewardUiObject;
}

/// <summary>
/// The daily-reward calendar of the main menu: one claim per 24 hours, the cards tinted claimed or due, coins paid
/// into the save, and a countdown to the next claim. Its state lives in the save record's daily-reward part.
/// </summary>
public sealed class TVL_DailyRewards : Component, IDailyRewardWindow
{
    public const string ClaimText = "CLAIM YOUR REWARD!";
    public const string CountdownFormat = "COME BACK IN {0} FOR YOUR NEXT REWARD";
    public const float DayMinutes = 1440f;

    public bool isDebug;
    public bool initOnEnable = true;
    public TVL_RewardItem[] rewards = [];
    /// <summary>The child of a day's card shown once that day is claimed.</summary>
    public const string ClaimedMarkName = "Claimed";

    public Rgba claimedColor = new(0.35f, 0.38f, 0.45f, 1f);
    public Rgba unclaimedAvailableColor = new(0.2f, 0.75f, 0.4f, 1f);
    public SceneObject? debugPanel, dailyRewardsPanel, rewardCollectPanel;
    public UiText? timeDueText;
    public UiButton? claimBtn;
    public event Action? OnRewardClaim;
    public int currentRewardDay;
    public bool isRewardAvailable;
    public DateTime debugNowTime;

    /// <summary>The wall clock the calendar reads (a test stands in its own on one calendar).</summary>
    public Func<DateTimeOffset> wallClock = static () => WallClock.Now;

    private Routine? _countdown;

    private static TVL_DailyRewardsSaveableData Saved => SaveData.Instance.dailyRewardsData;

    protected override void OnAwake()
    {
        debugNowTime = wallClock().LocalDateTime;
        // the calendar may be the first thing to touch the save: read it before anything is written back
        GameManager.EnsureProgressLoaded();
        var saved = Saved.rewards;
        if (saved is { Length: > 0 })
        {
            LocalLoadDailyRewardsData();
            if (saved.Length != rewards.Length)
            {
                Log.Debug($"the saved calendar has {saved.Length} cards and this one {rewards.Length}; it is rebuilt");
                LocalSaveDailyRewardsData();
            }
        }
        else
        {
            LocalSaveDailyRewardsData();
        }
    }

    protected override void OnEnable()
    {
        if (initOnEnable) InitDailyRewards();
    }

    public void InitDailyRewards()
    {
        CheckForAvailebleReward();
        UpdateUi();
    }

    public void ShowDailyRewardsPanel(bool forceShow)
    {
        // an inactive calendar refreshes itself as it is shown
        if (IsActiveAndEnabled) InitDailyRewards();
        if (forceShow) dailyRewardsPanel?.SetActive(true);
    }

    /// <summary>True when a day has passed since the last claim (the menu's reward button shows a mark).</summary>
    public static bool RewardDue() => WallClock.Now - Saved.LastClaimTime >= TimeSpan.FromDays(1);

    /// <summary>Opens the calendar when a reward is due (the profile confirmation asks this).</summary>
    public void ShowIfDue()
    {
        CheckForAvailebleReward();
        if (isRewardAvailable) UpdateUi();
    }

    public void AdvanceOneDay()
    {
        debugNowTime = debugNowTime.AddDays(1);
        InitDailyRewards();
    }

    public void ClaimReward()
    {
        // the button is not the only gate: a claim is paid only when the day has really passed
        CheckForAvailebleReward();
        if (!isRewardAvailable)
        {
            Log.Debug("no daily reward is due yet");
            return;
        }
        if ((uint)currentRewardDay >= (uint)rewards.Length) return;
        var card = rewards[currentRewardDay];
        if (card.rewardType == RewardType.COINS)
        {
            SaveData.Instance.Coins += (int)card.rewardAmount;
            TVL_MainMenu.Instance?.UpdateCoins();
        }
        if (card.rewardType == RewardType.PLAYER)
        {
            UnlockPlayer(currentRewardDay);
            TVL_SaveLoad.SaveProgress();
        }
        rewards[currentRewardDay].claimed = true;
        Saved.LastClaimTime = ClockNow();
        LocalSaveDailyRewardsData();
        isRewardAvailable = false;
        if (claimBtn is not null) claimBtn.Interactable = false;
        ShowRewardCollectPanel();
        OnRewardClaim?.Invoke();
        // the next card is marked as the one to come and the countdown starts
        InitDailyRewards();
    }

    /// <summary>The vehicle record a day's card unlocks: days 1, 6 and 14 (0-based) give records 1, 3 and 5.</summary>
    private static void UnlockPlayer(int dayIndex)
    {
        int record = dayIndex switch { 1 => 1, 6 => 3, 14 => 5, _ => -1 };
        if (record < 0) return;
        var players = SaveData.Instance.Players;
        if (record >= players.Count)
        {
            Log.Debug($"no vehicle record {record} to unlock for day {dayIndex + 1}");
            return;
        }
        players[record].isLocked = false;
    }

    private DateTimeOffset ClockNow() => isDebug ? new DateTimeOffset(debugNowTime) : wallClock();

    public void CheckForAvailebleReward()
    {
        var elapsed = ClockNow() - Saved.LastClaimTime;
        var saved = Saved.rewards;
        for (int i = 0; i < rewards.Length; i++)
            if (rewards[i].rewardUiObject is { } card && Helper.FindChild(card, ClaimedMarkName) is { } mark)
                mark.SetActive(i < saved.Length && saved[i].isClaimed);
        for (int i = 0; i < saved.Length && i < rewards.Length; i++)
        {
            if (saved[i].isClaimed)
            {
                Tint(i, claimedColor);
                continue;
            }
            currentRewardDay = i;
            Tint(i, unclaimedAvailableColor);
            break;
        }
        int days = (int)Math.Floor(elapsed.TotalDays);
        isRewardAvailable = days > 0;
        Log.Debug("DAYS PASSED ==== " + days + "  --- isRewardAvailable = " + isRewardAvailable);
    }

    public void UpdateUi()
    {
        if (isDebug) debugPanel?.SetActive(true);
        StopRoutine(_countdown);
        _countdown = null;
        if (isRewardAvailable)
        {
            dailyRewardsPanel?.SetActive(true);
            if (timeDueText is not null) timeDueText.Text = ClaimText;
            if (claimBtn is not null) claimBtn.Interactable = true;
        }
        else
        {
            if (claimBtn is not null) claimBtn.Interactable = false;
            if (timeDueText is not null && Object.ActiveInHierarchy)
            {
                // the countdown's clock is the local wall clock; measure it from the claim in the same zone
                var start = Saved.LastClaimTime.ToLocalTime().DateTime + (Helper.LocalNow() - ClockNow().LocalDateTime);
                _countdown = Helper.StartRealtimeCountdown(this, start, DayMinutes, CountdownFormat, timeDueText, () => StartRoutine(RecheckSoon()));
            }
        }
        UpdateDailyRewardsCards();
    }

    /// <summary>The countdown has run out: look again a moment later (the last second may still be running) and open the claim.</summary>
    private System.Collections.IEnumerator RecheckSoon()
    {
        yield return Wait.RealSeconds(0.5f);
        InitDailyRewards();
    }

    public void UpdateDailyRewardsCards()
    {
        for (int i = 0; i < rewards.Length; i++)
        {
            if (rewards[i].rewardUiObject is not { } card) continue;
            SetText(card, "Text Day", "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (Helper.FindChild(card, "Image Reward")?.GetComponent<UiImage>() is { } image) image.Sprite = rewards[i].rewardImage;
            SetText(card, "Text Reward", RewardText(rewards[i]));
        }
    }

    private static string RewardText(in TVL_RewardItem r) => r.rewardType == RewardType.COINS
        ? r.rewardAmount.ToString(CultureInfo.InvariantCulture) + " " + r.rewardName
        : r.rewardName;

    private void ShowRewardCollectPanel()
    {
        if (rewardCollectPanel is null || (uint)currentRewardDay >= (uint)rewards.Length) return;
        var card = rewards[currentRewardDay];
        rewardCollectPanel.SetActive(true);
        if (Helper.FindChild(rewardCollectPanel, "Image Reward")?.GetComponent<UiImage>() is { } image) image.Sprite = card.rewardImage;
        SetText(rewardCollectPanel, "Text Info", card.rewardType == RewardType.COINS
            ? "You've Got " + ((int)card.rewardAmount).ToString(CultureInfo.InvariantCulture) + " " + card.rewardName
            : "You've Unlocked " + card.rewardName);
    }

    private void LocalLoadDailyRewardsData()
    {
        var saved = Saved.rewards;
        for (int i = 0; i < saved.Length && i < rewards.Length; i++) rewards[i].claimed = saved[i].isClaimed;
    }

    private void LocalSaveDailyRewardsData()
    {
        var saved = new TVL_DailyRewardSaveableAttributes[rewards.Length];
        for (int i = 0; i < rewards.Length; i++) saved[i] = new TVL_DailyRewardSaveableAttributes(rewards[i].day, rewards[i].claimed);
        Saved.rewards = saved;
        TVL_SaveLoad.SaveProgress();
    }

    private void Tint(int i, Rgba color)
    {
        if (rewards[i].rewardUiObject?.GetComponent<UiImage>() is { } image) image.Color = color;
    }

    private static void SetText(SceneObject root, string child, string text)
    {
        if (Helper.FindChild(root, child)?.GetComponent<UiText>() is { } t) t.Text = text;
    }
}

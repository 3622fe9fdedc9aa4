using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// The rewards a player collects through the screens, pressed with the pointer: today's daily gift, a spin of the
/// prize wheel paid for with a rewarded video, and a completed level's coins doubled by the offer on its panel.
/// The save file is read back after each, and a new start of the game shows the same balance.
/// </summary>
public class RewardsRoadTests
{
    private static int SavedCoins(GameProcess game)
    {
        var text = File.ReadAllText(Path.Combine(game.DataFolder, TVL_SaveLoad.FileName));
        return (int)System.Text.Json.Nodes.JsonNode.Parse(text)!["Coins"]!;
    }

    /// <summary>Waits for the offer's video, lets it run to its end and collects the reward, as a player would.</summary>
    private static void WatchVideo(HeadlessHost host)
    {
        host.StepUntil(() => Presenter(host)?.FullScreenPanel is not null, "the rewarded video", 60 * 5);
        var panel = Presenter(host)!.FullScreenPanel!;
        Assert.True(panel.Rewarded, "an interstitial came instead of the video: " + string.Join(" / ", panel.Object.SelfAndDescendants().Select(o => o.GetComponent<UiText>()?.Text).Where(t => t is not null)));
        host.StepUntil(() => panel.WatchedToEnd, "the end of the video", 60 * 30);
        var at = panel.CloseButton!.Rect!.ScreenRect.Center;
        host.Input.PointerTo(at);
        host.Step();
        host.Input.PointerDown(true);
        host.Step();
        host.Input.PointerDown(false);
        host.Step();
        Assert.Null(Presenter(host)!.FullScreenPanel);
    }

    private static UiAdPresenter? Presenter(HeadlessHost host) =>
        host.Engine.Services.Get<PrimaryAdNetwork>().Presenter as UiAdPresenter;

    private static void Press(HeadlessHost host, string name)
    {
        host.StepUntil(() => host.Engine.FindComponents<UiButton>().Any(b => b.Object.Name == name && b.IsInteractable), $"the button '{name}'", 60 * 10);
        UiPointer.Click(host, name);
    }

    [Fact]
    public void A_player_claims_the_daily_gift_spins_the_wheel_after_a_video_and_doubles_a_level_reward()
    {
        using var game = new GameProcess();
        var host = game.Host;
        game.Open(nameof(Scenes.MainMenu));
        host.Step();
        // the garage gives every car its record on the first visit; the offers need two of them
        for (int i = 0; i < 3; i++) SaveData.Instance.CarPlayers.Add(new CarPlayerProps { isLocked = i > 0 });
        TVL_SaveLoad.SaveProgress();

        // the daily gift: the first card pays 100 coins at once, then the calendar counts down
        UiPointer.Click(host, "DailyButton");
        var claims = new List<string>();
        var calendar = TVL_MainMenu.Instance!.dailyRewards!;
        calendar.OnRewardClaim += () => claims.Add(Environment.StackTrace);
        bool[] ClaimedMarks() => [.. calendar.rewards.Select(r => Zandrivo.Game.Core.Helper.FindChild(r.rewardUiObject!, TVL_DailyRewards.ClaimedMarkName)!.ActiveInHierarchy)];
        Assert.DoesNotContain(true, ClaimedMarks());
        UiPointer.Click(host, "Claim");
        // the claimed day carries its mark; the next day and the days to come do not
        Assert.Equal([true, false, false, false, false, false, false], ClaimedMarks());
        Assert.Equal(RewardPanels.CalendarCoins[0], SaveData.Instance.Coins);
        Assert.Equal(RewardPanels.CalendarCoins[0], SavedCoins(game));
        Assert.StartsWith("COME BACK IN 23:59:", TVL_MainMenu.Instance!.dailyRewards!.timeDueText!.Text);
        Assert.False(UiPointer.Find(host, "Claim").IsInteractable);
        host.Step();
        Assert.Equal("Great", game.Engine.Ui.Focused?.Object.Name);
        UiPointer.Click(host, "Great");
        UiPointer.Click(host, "CloseDaily");

        // the prize wheel: the spin button comes with a video; the prize is paid and saved once
        int before = SaveData.Instance.Coins;
        UiPointer.Click(host, "WheelButton");
        var wheel = game.Engine.FindComponent<SpiningWheel>()!;
        var paid = new List<string>();
        wheel.Rewarded += c => paid.Add($"{c} at {wheel.finalAngle} (balance {SaveData.Instance.Coins})");
        // the spin button shows once its video is found, and takes the keys from the close button it stood in for
        host.StepUntil(() => game.Engine.FindComponents<UiButton>().Any(b => b.Object.Name == "SpinButton" && b.IsInteractable), "the spin offer", 60 * 10);
        host.Step();
        Assert.Equal("SpinButton", game.Engine.Ui.Focused?.Object.Name);
        Press(host, "SpinButton");
        WatchVideo(host);
        host.StepUntil(() => wheel.congratulationPanel!.ActiveSelf, "the prize", 60 * 30);
        host.StepSeconds(1f);
        // wherever the wheel stopped, its prizes read level, none upside down
        var prizes = game.Engine.FindComponents<UiText>().Where(t => t.Object.Name.StartsWith("Prize ", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, prizes.Count);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, wheel.Transform.LocalRotation);
        Assert.All(prizes, t => Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(t.Transform.Rotation, System.Numerics.Quaternion.Identity)) > 0.9999f, $"{t.Object.Name} is turned"));
        int prize = SpiningWheel.CoinsAt(wheel.finalAngle);
        Assert.NotEqual(0, prize);
        Assert.True(paid.Count == 1 && SaveData.Instance.Coins == before + prize,
            $"from {before}: paid {string.Join(", ", paid)}; balance {SaveData.Instance.Coins}; claims: {string.Join("\n----\n", claims)}");
        Assert.Equal(before + prize, SavedCoins(game));
        Assert.Equal($"You Got {prize} Coins!", wheel.rewardInfo!.Text);
        // the prize's button has the keys as it shows: Enter or the pad's A collects it
        Assert.Equal("Collect", game.Engine.Ui.Focused?.Object.Name);
        UiPointer.Click(host, "Collect");
        Assert.DoesNotContain(game.Engine.FindComponents<UiButton>(), b => b.Object.Name == "SpinButton");
        UiPointer.Click(host, "CloseWheel");
        // this visit's spin is used: the menu's tip line no longer offers one
        var tips = game.Engine.Objects.All.First(o => o.Name == "Spotlight").Children;
        for (int i = 0; i < tips.Count; i++) tips[i].SetActive(i == 0);
        host.Step();
        Assert.False(tips[0].ActiveSelf);
        Assert.Single(tips, t => t.ActiveSelf);

        // a level completed by the autopilot, its coins doubled through the completion panel's offer
        LevelLaunch.Autoplay = true;
        try
        {
            GameManager.Instance.carMode = true;
            GameManager.Instance.currentLevel = 0;
            game.Engine.Scenes.LoadImmediately(nameof(Scenes.GamePlay));
            host.Step();
            var level = TVL_GameController.instance!;
            host.StepUntil(() =>
            {
                if (host.Engine.FindComponents<UiButton>().FirstOrDefault(b => b.Object.Name == "PLAY" && b.IsInteractable) is { } play) play.Click();
                return level.isLevelcompleted || level.isLevelFailed;
            }, "the end of level 1", 60 * 240);
            Assert.True(level.isLevelcompleted);
            int afterWin = SaveData.Instance.Coins;
            int win = level.car_Level_Props[0].winReward;

            // the completion panel comes with an interstitial, closed first as a player does
            host.StepSeconds(6f);
            UiPointer.DismissAds(host);
            // the panel holds the offer under its buttons...
            UiRect Shown(string name) => game.Engine.FindComponents<UiRect>().Single(r => r.Object.Name == name && r.Object.ActiveInHierarchy);
            var card = Shown("Figures").Object.Parent!.Parent!.GetComponent<UiRect>()!;
            var (offer, buttons) = (Shown("Double Coins Offer").ScreenRect, Shown("Buttons").ScreenRect);
            Assert.True(buttons.Bottom <= offer.Y && offer.Bottom <= card.ScreenRect.Bottom, $"buttons {buttons}, offer {offer}, card {card.ScreenRect}");
            float band = card.ScreenRect.Bottom - buttons.Bottom;
            Press(host, "Double Coins Offer Button");
            WatchVideo(host);
            host.Step(3);
            Assert.Equal(afterWin + win, SaveData.Instance.Coins);
            Assert.Equal(afterWin + win, SavedCoins(game));
            Assert.DoesNotContain(game.Engine.FindComponents<UiButton>(), b => b.Object.Name == "Double Coins Offer Button");
            // ...and closes up once it is taken, leaving no empty band; the buttons stay put
            float closed = card.ScreenRect.Bottom - Shown("Buttons").ScreenRect.Bottom;
            Assert.True(closed > 0 && closed < band * 0.5f, $"{closed} under the buttons without the offer, {band} with it");
            Assert.Equal(buttons.Y, Shown("Buttons").ScreenRect.Y, 0.5f);
        }
        finally
        {
            LevelLaunch.Autoplay = false;
        }

        int coins = SaveData.Instance.Coins;
        using var next = game.Restart();
        next.Open(nameof(Scenes.MainMenu));
        next.Host.Step();
        Assert.Equal(coins.ToString(), TVL_MainMenu.Instance!.totalCoins1!.Text);
        Assert.False(TVL_DailyRewards.RewardDue());
    }
}

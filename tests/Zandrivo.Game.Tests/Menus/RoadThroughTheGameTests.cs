/*
 * Drives one headless game process from its first scene to a finished level, then restarts it on
 * the same data and compares what it reads back with what the first run left. Most steps click a
 * button by name and then wait for the scene it should lead to, so each step depends on the one
 * before. Scene controllers are reached through static instances, which have to be read after
 * their scene has loaded. LevelLaunch.Autoplay is static too, so a finally block turns it off even
 * when an assertion fails.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// A new player's road through the game, pressed through the UI with the pointer: consent, splash, main menu,
/// the car card, the garage (buying the second car), the level map, level 1 driven by the autopilot, and back to
/// the map with level 2 open; then the next start of the game on the same data folder.
/// </summary>
public class RoadThroughTheGameTests
{
    [Fact]
    public void A_new_player_plays_the_first_level_and_the_next_start_remembers_everything()
    {
        using var first = new GameProcess();
        var host = first.Host;
        LevelLaunch.Autoplay = true;
        try
        {
            first.Open(GameBoot.FirstScene);
            UiPointer.Click(host, "Yes");
            Assert.True(first.StepUntilScene(nameof(Scenes.SplashScreen), 2));
            Assert.True(first.StepUntilScene(nameof(Scenes.MainMenu), 6));

            SaveData.Instance.Coins = 2600; // a gift from the test, so the second car can be bought
            // The balance was written straight into the save data, so the menu is told to refresh
            // what it shows.
            TVL_MainMenu.Instance!.UpdateCoins();
            UiPointer.Click(host, "Play");
            UiPointer.Click(host, "Card CAR");
            Assert.True(first.StepUntilScene(nameof(Scenes.PlayerSelection), 3));
            Assert.True(GameManager.Instance.carMode);

            var garage = TVL_PlayerSelection.instance!;
            UiPointer.Click(host, "Right");
            Assert.Equal(1, garage.CarplayerCounter);
            int price = garage.carProps[1].unlockCoins;
            UiPointer.Click(host, "Buy");
            UiPointer.Click(host, "ConfirmBuy");
            Assert.False(SaveData.Instance.CarPlayers[1].isLocked);
            Assert.Equal((2600 - price).ToString(), garage.uIElements.totalCoins!.Text);
            UiPointer.Click(host, "PopupOk");
            UiPointer.Click(host, "Next");
            Assert.True(first.StepUntilScene(nameof(Scenes.LevelSelection), 3));
            Assert.Equal(1, GameManager.Instance.selectedCar);

            var map = TVL_LevelSelection.instance!;
            // Indexes count from zero and button names from one: LevelButtons[1] is level 2, still
            // locked here, and clicking "1" below sets currentLevel to 0.
            Assert.False(map.LevelButtons[1].Object.GetComponent<UiButton>()!.Interactable);
            UiPointer.Click(host, "1");
            Assert.True(first.StepUntilScene(nameof(Scenes.GamePlay), 5));
            Assert.Equal(0, GameManager.Instance.currentLevel);

            var level = TVL_GameController.instance!;
            // PLAY is looked up again on every step because it need not be there on the first. A
            // failed level ends the wait as well, so a loss is reported at once instead of after
            // the whole limit.
            bool done = host.TryStepUntil(() =>
            {
                if (FindActive(host, "PLAY") is { IsInteractable: true } play) play.Click();
                return level.isLevelcompleted || level.isLevelFailed;
            }, 60 * 240);
            Assert.True(done && level.isLevelcompleted, "the autopilot did not complete level 1");
            host.StepUntil(() => FindActive(host, "LEVEL MAP") is not null, "the completion panel's LEVEL MAP button", 60 * 10);
            UiPointer.Click(host, "LEVEL MAP");
            Assert.True(first.StepUntilScene(nameof(Scenes.LevelSelection), 10));

            // The map scene has loaded a second time, so the instance is read again rather than
            // reusing the controller from the first visit.
            map = TVL_LevelSelection.instance!;
            Assert.True(map.LevelButtons[1].Object.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(1, map.HighlightedIndex);
        }
        finally
        {
            LevelLaunch.Autoplay = false;
        }

        int coins = SaveData.Instance.Coins;
        Assert.True(coins > 2600 - 2000);

        using var second = first.Restart();
        second.Open(GameBoot.FirstScene);
        // No click on "Yes" this time: the consent given in the first run must carry the game past
        // the dialog by itself.
        Assert.True(second.StepUntilScene(nameof(Scenes.SplashScreen), 2));
        Assert.True(second.StepUntilScene(nameof(Scenes.MainMenu), 6));
        Assert.Equal(coins.ToString(), TVL_MainMenu.Instance!.totalCoins1!.Text);
        Assert.Equal(2, SaveData.Instance.levels);
        Assert.False(SaveData.Instance.CarPlayers[1].isLocked);
    }

    /// <summary>
    /// Gives null instead of failing while the button is missing or inactive, so waiting conditions
    /// can call it on every step. If several active buttons share the name, the last one found is
    /// returned.
    /// </summary>
    private static UiButton? FindActive(Zandrivo.Platform.Hosting.HeadlessHost host, string name)
    {
        UiButton? found = null;
        foreach (var b in host.Engine.FindComponents<UiButton>())
            if (b.Object.Name == name && b.IsActiveAndEnabled) found = b;
        return found;
    }
}

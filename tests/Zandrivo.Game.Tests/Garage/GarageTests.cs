/*
 * Tests the garage: moving through the cars, buying them, growing an old save and finding a
 * vehicle's sensor indicators. OpenGarage loads the save, sets the coins, opens the scene and
 * selects a car, and the tests then call the same methods as the buttons or send real key and pad
 * input. The owned state lives in three places, the garage's car table, the save in memory and the
 * save file, and SavedCar reads the last of these. Tests of purchases compare them to see that
 * they agree.
 */
using System.Text.Json.Nodes;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Garage;

using Scenes = Zandrivo.Game.Core.Scenes;

public class GarageTests
{
    /// <summary>
    /// Progress is loaded before the coins are set, because a load afterwards would overwrite them.
    /// By default it shows car 1, the first one that can be bought in these tests.
    /// </summary>
    private static TVL_PlayerSelection OpenGarage(GameProcess game, int coins, int shown = 1)
    {
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        GameManager.Instance.carMode = true;
        SaveData.Instance.Coins = coins;
        game.Open(nameof(Scenes.PlayerSelection));
        var garage = TVL_PlayerSelection.instance!;
        garage.ScrollSelect(shown);
        return garage;
    }

    /// <summary>
    /// Parses the file afresh at each call, so it shows what was written and not what is in memory.
    /// </summary>
    private static JsonNode SavedCar(GameProcess game, int index) =>
        JsonNode.Parse(File.ReadAllText(TVL_SaveLoad.filePath))!["CarPlayers"]![index]!;

    [Fact]
    public void Left_and_right_and_the_shoulders_change_the_car_and_the_focus_survives_the_hidden_arrow()
    {
        using var game = new GameProcess(screenAds: false);
        var garage = OpenGarage(game, coins: 0, shown: 0);
        game.Host.Step(3);
        // Holds the key for one frame and leaves it up for two, so two calls with the same key
        // count as two presses.
        void Key(Zandrivo.Platform.Input.Key key)
        {
            game.Input.Press(key);
            game.Host.Step();
            game.Input.Release(key);
            game.Host.Step(2);
        }
        void Pad(Zandrivo.Platform.Input.GamepadButton button)
        {
            // Writes the pad's state directly; it has to be marked as connected before its buttons
            // are read.
            var state = game.Input.State;
            state.PadConnected = true;
            state.PadButtons[(int)button] = true;
            game.Host.Step();
            state.PadButtons[(int)button] = false;
            game.Host.Step(2);
        }

        Key(Zandrivo.Platform.Input.Key.Right);
        Assert.Equal(1, garage.CarplayerCounter);
        Pad(Zandrivo.Platform.Input.GamepadButton.RightShoulder);
        Assert.Equal(2, garage.CarplayerCounter);
        Pad(Zandrivo.Platform.Input.GamepadButton.LeftShoulder);
        // The index has gone 0, 1, 2, 1 and is now back at 0. Pressing left once more must stay at
        // 0, although the left arrow is hidden there; the focus it may have held must move to a
        // control other than Back.
        Key(Zandrivo.Platform.Input.Key.Left);
        Assert.Equal(0, garage.CarplayerCounter);
        Key(Zandrivo.Platform.Input.Key.Left);
        Assert.Equal(0, garage.CarplayerCounter);
        Assert.NotNull(game.Engine.Ui.Focused);
        Assert.NotEqual("Back", game.Engine.Ui.Focused!.Object.Name);
    }

    [Fact]
    public void Buying_asks_once_for_a_big_price_then_pays_once_shows_the_new_balance_and_saves_the_car_as_owned()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 2500);
        int price = garage.carProps[1].unlockCoins;
        // Guards the test itself: below this limit the purchase would not ask first, and the popup
        // checks would mean nothing.
        Assert.True(price >= TVL_PlayerSelection.ConfirmFrom);

        // a big price is asked about first: cancelling keeps the coins, confirming buys at once
        garage.BuyBtn();
        Assert.True(garage.uIElements.confirmPopup!.ActiveSelf);
        Assert.Contains(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), garage.uIElements.confirmText!.Text);
        garage.CancelBuy();
        Assert.False(garage.uIElements.confirmPopup.ActiveSelf);
        Assert.Equal(2500, SaveData.Instance.Coins);
        // Opening and cancelling the popup must leave the record locked as well as the coins
        // unspent.
        Assert.True(SaveData.Instance.CarPlayers[1].isLocked);
        garage.BuyBtn();
        garage.ConfirmBuy();
        Assert.False(garage.uIElements.confirmPopup.ActiveSelf);
        Assert.Equal(2500 - price, SaveData.Instance.Coins);
        Assert.Equal((2500 - price).ToString(), garage.uIElements.totalCoins!.Text);
        Assert.False(SaveData.Instance.CarPlayers[1].isLocked);
        // Checks the file too, so the purchase is known to be saved without a later save call.
        Assert.False(SavedCar(game, 1)["isLocked"]!.GetValue<bool>());
        Assert.True(garage.uIElements.buyingPopup!.ActiveSelf);
        Assert.Equal(price.ToString(), garage.uIElements.requiredCoins!.Text);
        Assert.True(garage.uIElements.nextBtn!.Object.ActiveSelf);
        Assert.False(garage.uIElements.buyBtn!.Object.ActiveSelf);

        // a second purchase of the same car charges nothing and writes nothing
        var stamp = File.GetLastWriteTimeUtc(TVL_SaveLoad.filePath);
        var text = File.ReadAllText(TVL_SaveLoad.filePath);
        garage.BuyWithCoins();
        Assert.Equal(2500 - price, SaveData.Instance.Coins);
        Assert.Equal(text, File.ReadAllText(TVL_SaveLoad.filePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(TVL_SaveLoad.filePath));
    }

    /// <summary>
    /// The number is how many coins are missing. One coin short must change nothing, while the
    /// exact price is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Too_few_coins_buy_nothing_and_exactly_enough_leaves_zero(int short_)
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0);
        int price = garage.carProps[1].unlockCoins;
        SaveData.Instance.Coins = price - short_;

        // Goes straight to the purchase, without the question for big prices.
        garage.BuyWithCoins();
        if (short_ > 0)
        {
            Assert.Equal(price - short_, SaveData.Instance.Coins);
            // The record in memory, the table row and the file must all still say locked, so a
            // refused purchase leaves no half-made change.
            Assert.True(SaveData.Instance.CarPlayers[1].isLocked);
            Assert.True(garage.carProps[1].isLocked);
            Assert.True(garage.uIElements.notEnoughCoins!.Enabled);
            Assert.True(SavedCar(game, 1)["isLocked"]!.GetValue<bool>());
        }
        else
        {
            Assert.Equal(0, SaveData.Instance.Coins);
            Assert.False(SaveData.Instance.CarPlayers[1].isLocked);
        }
    }

    [Fact]
    public void A_short_save_grows_to_the_table_and_keeps_what_the_player_owns()
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        var save = SaveData.Instance;
        // Saves two records, fewer than the table has. Both are unlocked, and the second has a
        // name and a wheel index that differ from the defaults, so overwriting either one would be
        // noticed.
        save.CarPlayers.Add(new CarPlayerProps { playerName = "Zipster", isLocked = false, sensorMode = Strings.frontSensor });
        save.CarPlayers.Add(new CarPlayerProps { playerName = "Old name", isLocked = false, selectedWheelIndex = 3 });
        TVL_SaveLoad.SaveProgress();

        var garage = OpenGarage(game, coins: 0, shown: 0);
        int tableLength = garage.carProps.Length;
        Assert.True(tableLength > 2);
        // save was fetched before the garage loaded progress again, so these checks also rely on
        // the save object staying the same one.
        Assert.Equal(tableLength, save.CarPlayers.Count);
        Assert.Equal(Strings.frontSensor, save.CarPlayers[0].sensorMode);
        Assert.False(save.CarPlayers[1].isLocked);
        Assert.Equal(3, save.CarPlayers[1].selectedWheelIndex);
        // the saved record is the authority for names; appended ones take the table's values
        Assert.Equal("Old name", garage.carProps[1].playerName);
        Assert.False(garage.carProps[1].isLocked);
        // Index 2 is the first appended record, so it takes the catalogue's name and starts
        // locked.
        Assert.Equal(VehicleCatalogue.Cars[2].Name, save.CarPlayers[2].playerName);
        Assert.True(save.CarPlayers[2].isLocked);
        Assert.Equal(tableLength, JsonNode.Parse(File.ReadAllText(TVL_SaveLoad.filePath))!["CarPlayers"]!.AsArray().Count);
    }

    [Fact]
    public void The_tutorial_step_and_the_arrows_follow_the_part_of_the_table_shown()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 3000, shown: 0);
        SaveData.Instance.GamePlayTutorialPhase = 5;
        garage.ScrollSelect(2);
        // Buying a car while the tutorial is at phase 5 moves it on to 6.
        garage.BuyWithCoins();
        Assert.Equal(6, SaveData.Instance.GamePlayTutorialPhase);

        int changes = 0;
        garage.onSelectionChanged += () => changes++;
        garage.ScrollSelect(garage.carProps.Length - 1);
        garage.RightSeletionBtn();
        Assert.False(garage.uIElements.rightBtn!.ActiveSelf);
        garage.LeftSeletionBtn();
        Assert.True(garage.uIElements.rightBtn!.ActiveSelf);
        // Three calls give three notices. The press to the right at the last car moves nothing,
        // since the press to the left then ends on Length - 2.
        Assert.Equal(3, changes);
        Assert.Equal(garage.carProps.Length - 2, GameManager.Instance.selectedCar);

        garage.ScrollSelect(0);
        Assert.False(garage.uIElements.leftBtn!.ActiveSelf);
        Assert.True(garage.carProps[0].playerObject!.ActiveSelf);
        Assert.False(garage.carProps[1].playerObject!.ActiveSelf);
    }

    [Fact]
    public void Sensor_indicators_are_found_under_the_shown_vehicle_even_when_hidden()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0, shown: 0);
        var elsewhere = game.Engine.Create("someone else's indicators");
        // Carries the same tag but lies outside the vehicle. A search of the whole scene could
        // return it, which the IsDescendantOf checks below would catch.
        elsewhere.Tag = Tags.frontIndicatorsTag;

        garage.ScrollSelect(2);
        var model = garage.carProps[2].playerObject!;
        Assert.True(garage.frontIndicators!.IsDescendantOf(model));
        // The indicators are inactive at this point, so the search has to include hidden objects.
        Assert.False(garage.frontIndicators.ActiveSelf);
        Assert.True(garage.backIndicators!.IsDescendantOf(model));

        // a vehicle without indicators does not keep the last vehicle's
        foreach (var o in garage.carProps[1].playerObject!.SelfAndDescendants().ToList())
            if (o.CompareTag(Tags.frontIndicatorsTag) || o.CompareTag(Tags.backIndicatorsTag)) o.Tag = "Untagged";
        // Car 1 now has no tagged object, so both fields must become null and not go on pointing
        // into car 2's model.
        garage.ScrollSelect(1);
        Assert.Null(garage.frontIndicators);
        Assert.Null(garage.backIndicators);
        // the sensor preview skips what is not there
        garage.SensorMode(Strings.bothSensors);
        // Steps far enough for the preview to run with both indicators missing; the test passes if
        // nothing throws.
        game.Host.StepSeconds(0.6f);
    }
}

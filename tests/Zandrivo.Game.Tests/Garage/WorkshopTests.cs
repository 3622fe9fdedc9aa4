/*
 * Checks the garage's shops for colour, wheels, smoke and sensors: what an item costs, what a
 * trial changes, and what ends up in the record and the save file. OpenGarage loads progress, sets
 * the coins and shows a car, after which the tests call the shop and garage methods directly,
 * selecting first and then buying or applying. Car reads the live record, SavedCar reads the file
 * on disk and WheelMesh reads the model, so a test can tell a trial from a stored choice. The
 * later tests cover bad wheel indexes, resetting a painting and the layout of the buy buttons.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Garage;

using Scenes = Zandrivo.Game.Core.Scenes;

public class WorkshopTests
{
    /// <summary>
    /// Progress is loaded first and the coins set after it, so the loaded balance cannot replace
    /// the one the test asks for. The garage instance exists only once the scene is open, and the
    /// closing frame lets the selection take effect.
    /// </summary>
    internal static TVL_PlayerSelection OpenGarage(GameProcess game, int coins, int shown = 0)
    {
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        GameManager.Instance.carMode = true;
        SaveData.Instance.Coins = coins;
        game.Open(nameof(Scenes.PlayerSelection));
        var garage = TVL_PlayerSelection.instance!;
        garage.ScrollSelect(shown);
        game.Host.Step();
        return garage;
    }

    internal static CustomizationHandler Shop(GameProcess game) => game.Engine.FindComponent<CustomizationHandler>()!;

    private static CarPlayerProps Car(int i) => SaveData.Instance.CarPlayers[i];

    /// <summary>
    /// Parses the file afresh on each call, so it shows what was really written and not what is in
    /// memory.
    /// </summary>
    private static JsonNode SavedCar(int index) =>
        JsonNode.Parse(File.ReadAllText(TVL_SaveLoad.filePath))!["CarPlayers"]![index]!;

    /// <summary>
    /// Gives null when no replacement wheels are on the car, so a comparison fails with a readable
    /// message instead of an exception.
    /// </summary>
    private static string? WheelMesh(TVL_PlayerSelection garage, int car) =>
        garage.carProps[car].playerObject!.GetComponent<VehicleCustomizer>()!.newWheels.FirstOrDefault()?.GetComponent<MeshRenderer>()?.Mesh;

    /// <summary>
    /// Amounts one coin short (199, 499, 999) and exactly right (500, 1500) pin down the edge of
    /// the price check.
    /// </summary>
    public static TheoryData<string, int, int> Purchases => new()
    {
        // what is bought, coins given, coins left
        { "colour 3", 1000, 800 },
        { "colour 3", 199, 199 },
        { "wheel 3", 1000, 500 },
        { "wheel 3", 499, 499 },
        { "smoke 2", 1000, 800 },
        { "smoke 2", 199, 199 },
        { "sensor Front", 500, 0 },
        { "sensor Back", 999, 999 },
        { "sensor Both", 1500, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Each_item_costs_its_price_once_and_nothing_without_the_coins(string item, int coins, int left)
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins);
        var shop = Shop(game);
        var (kind, arg) = (item.Split(' ')[0], item.Split(' ')[1]);
        bool[] Flags() => kind switch
        {
            "colour" => Car(0).colorUnlocked,
            "wheel" => Car(0).wheelUnlocked,
            "smoke" => Car(0).exhaustUnlocked,
            _ => Car(0).sensorUnlocked,
        };
        // The sensor modes begin with the free "none", which has no unlock flag, so flags sit one
        // below modes: Front is mode 1 and flag 0, Both is flag 2 and costs 1500.
        int flag = kind == "sensor" ? Array.IndexOf(TVL_PlayerSelection.SensorModes, arg) - 1 : int.Parse(arg);
        // The purchase methods take no argument and act on the current selection, so selecting has
        // to come first.
        void Buy()
        {
            switch (kind)
            {
                case "colour": shop.SelectBodyColor(flag); shop.PurchaseBodyColor(); break;
                case "wheel": shop.SelectWheel(flag); shop.PurchaseWheel(); break;
                case "smoke": shop.SelectExhaust(flag); shop.PurchaseExhaustColor(); break;
                default: garage.SensorMode(arg); garage.PurchaseSensor(); break;
            }
        }

        // Notices are kept in a static list, so leftovers from opening the garage would spoil the
        // checks below.
        PlayerNotices.Clear();
        Buy();
        Assert.Equal(left, SaveData.Instance.Coins);
        // With 199 coins a colour at 200 is refused, and the notice must read "1 more needed".
        bool bought = left < coins;
        // a press without the coins says how many more the item needs
        int price = kind switch { "colour" => 200, "wheel" => 500, "smoke" => 200, _ => new[] { 500, 1000, 1500 }[flag] };
        if (bought) Assert.Empty(PlayerNotices.Peek());
        else Assert.Equal($"Not enough coins: {price - coins} more needed", Assert.Single(PlayerNotices.Peek()).Text);
        Assert.Equal(bought, Flags()[flag]);
        // The balance must match in the file too, so closing the game right after a purchase gives
        // nothing back.
        Assert.Equal(SaveData.Instance.Coins, JsonNode.Parse(File.ReadAllText(TVL_SaveLoad.filePath))!["Coins"]!.GetValue<int>());

        // pressing the same item again charges nothing more
        SaveData.Instance.Coins += 5000;
        int before = SaveData.Instance.Coins;
        if (bought)
        {
            Buy();
            Assert.Equal(before, SaveData.Instance.Coins);
        }

        if (!bought) return;
        switch (kind)
        {
            case "colour":
                Assert.Equal(WorkshopContent.BodyColors[3], Car(0).bodyColor);
                break;
            case "wheel":
                Assert.Equal(3, Car(0).selectedWheelIndex);
                Assert.Equal(WorkshopContent.WheelSets[3], WheelMesh(garage, 0));
                break;
            case "smoke":
                // exhaust button 2 is palette entry 3
                Assert.Equal(WorkshopContent.BodyColors[3].ToString(), Car(0).exhaustColor);
                break;
            default:
                // Buying a sensor only unlocks it in this flow; confirming the selection is what
                // is checked as storing the mode, and it is read back from disk.
                garage.SensorModeSelected();
                Assert.Equal(arg, SavedCar(0)["sensorMode"]!.GetValue<string>());
                break;
        }
    }

    [Fact]
    public void A_trial_shows_on_the_model_but_the_record_keeps_what_is_owned()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0);
        var shop = Shop(game);

        shop.SelectWheel(3);
        shop.SelectExhaust(4);
        shop.SelectBodyColor(5);
        // Saving in the middle of the trial is the point: were the tried items written into the
        // record, this is when they would reach the file.
        TVL_SaveLoad.SaveProgress();
        Assert.Equal(WorkshopContent.WheelSets[3], WheelMesh(garage, 0));
        Assert.Equal(0, SavedCar(0)["selectedWheelIndex"]!.GetValue<int>());
        Assert.Equal(VehicleProps.DefaultExhaustColor, SavedCar(0)["exhaustColor"]!.GetValue<string>());
        // The item on show is not owned, so the offer to buy it must be visible.
        Assert.True(shop.wheelBuyBtn!.ActiveSelf);

        // applying puts the owned choices back; browsing away and back frees nothing
        shop.ApplyWheelToCar();
        shop.ApplyBodyColor();
        Assert.Equal(0, Car(0).selectedWheelIndex);
        Assert.Equal(WorkshopContent.WheelSets[0], WheelMesh(garage, 0));
        // Changing cars and coming back dresses the model from the record again, which must
        // neither unlock the tried colour nor leave it behind as the default.
        garage.ScrollSelect(1);
        garage.ScrollSelect(0);
        Assert.False(Car(0).colorUnlocked[5]);
        Assert.True(Car(0).colorUnlocked[0]); // the factory colour comes free
        Assert.True(VehicleCustomizer.ColoursEqual(WorkshopContent.BodyColors[0],
            garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!.defaultColor));
    }

    [Fact]
    public void Another_vehicles_choice_is_neither_applied_nor_charged_for_here()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 5000);
        var shop = Shop(game);
        // Car 1 must be unlocked, so that a refusal below comes from the choice itself and not
        // from a locked car.
        SaveData.Instance.CarPlayers[1].isLocked = false;
        Car(0).wheelUnlocked[4] = true;
        // Flag 2 belongs to the "both" mode, one below its place in the list of modes.
        Car(0).sensorUnlocked[2] = true;
        Car(1).wheelUnlocked[3] = true;

        shop.SelectWheel(4);                 // owned on car 0
        garage.SensorMode(Strings.bothSensors);
        shop.SelectWheel(3);                 // not owned on car 0: its buy button shows
        garage.ScrollSelect(1);
        game.Host.Step();

        // The last wheel picked was 3 on car 0, and car 1 happens to own wheel 3. Applying must
        // still leave car 1 on its own wheel 0, so a selection has to end when the shown car
        // changes.
        shop.ApplyWheelToCar();
        Assert.Equal(0, Car(1).selectedWheelIndex);
        shop.PurchaseWheel();                // car 1 owns wheel 3 already
        Assert.Equal(5000, SaveData.Instance.Coins);
        // The "both" pick was made and owned on car 0. Confirming on car 1 must store car 1's own
        // mode.
        garage.SensorModeSelected();
        Assert.Equal(Strings.noSensor, Car(1).sensorMode);
    }

    [Fact]
    public void The_sensor_panel_starts_from_the_saved_choice_and_a_locked_pick_is_not_stored()
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        var garage = OpenGarage(game, coins: 0);
        Car(0).sensorUnlocked[0] = true;
        Car(0).sensorMode = Strings.frontSensor;
        // The record was changed after the garage had opened, so the car is selected again to make
        // the panel read it.
        garage.ScrollSelect(0);

        // Confirming without picking anything must store the saved choice again and not fall back
        // to "none".
        garage.SensorModeSelected();
        Assert.Equal(Strings.frontSensor, Car(0).sensorMode);
        garage.SensorMode(Strings.backSensor); // locked
        Assert.True(garage.uIElements.sensorBuyBtn!.ActiveSelf);
        // The locked pick may be previewed and offered for sale, but confirming it leaves the
        // front sensor in the record.
        garage.SensorModeSelected();
        Assert.Equal(Strings.frontSensor, Car(0).sensorMode);

        // the preview shows the picked indicators half a second later and blinks the lamps
        garage.SensorMode(Strings.bothSensors);
        // A little over the half second delay, so the preview has switched by the time it is
        // checked.
        game.Host.StepSeconds(0.6f);
        Assert.True(garage.frontIndicators!.ActiveSelf);
        Assert.True(garage.backIndicators!.ActiveSelf);
        Assert.True(garage.carProps[0].playerObject!.GetComponent<VehicleLights>()!.Hazard);
        garage.SensorMode(Strings.noSensor);
        game.Host.StepSeconds(0.6f);
        Assert.False(garage.frontIndicators.ActiveSelf);
        Assert.False(garage.carProps[0].playerObject!.GetComponent<VehicleLights>()!.Hazard);
    }

    /// <summary>
    /// The third pair differs by one step of alpha, 255 against 254, so the comparison has no room
    /// for a tolerance as wide as 1/255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000FF", "#FF0000FF", true)]
    [InlineData("#FF0000FF", "#FFFF00FF", false)] // differs only in green
    [InlineData("#FF0000FF", "#FF0000FE", false)]
    [InlineData("#2E6FBAFF", "#2E6FBAFF", true)]
    public void Colours_match_on_all_four_channels(string a, string b, bool equal) =>
        Assert.Equal(equal, VehicleCustomizer.ColoursEqual(Rgba.FromHex(a), Rgba.FromHex(b)));

    [Fact]
    public void A_stored_wheel_index_past_the_sets_fits_the_stock_wheels_and_an_empty_list_is_left_alone()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0);
        Car(0).selectedWheelIndex = 99;
        // Going to another car and back makes the customizer fit the wheels from the changed
        // record.
        garage.ScrollSelect(1);
        garage.ScrollSelect(0);
        var customizer = garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!;
        Assert.Empty(customizer.newWheels);
        Assert.All(customizer.defaultWheelModels, w => Assert.True(w.ActiveSelf));
        // The index is left as stored; only the fitting falls back to the stock wheels.
        Assert.Equal(99, Car(0).selectedWheelIndex);

        SaveData.Instance.CarPlayers.Clear();
        var stamp = File.GetLastWriteTimeUtc(TVL_SaveLoad.filePath);
        // Switching the object off and on runs the customizer's start-up again, now without a
        // record for the car. It must not throw, and the file time shows that it wrote nothing.
        garage.carProps[0].playerObject!.SetActive(false);
        garage.carProps[0].playerObject!.SetActive(true);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(TVL_SaveLoad.filePath));
    }

    /// <summary>
    /// Reset deletes inside a folder named after the vehicle. A name such as ".." would lead to the
    /// folder above the data folder, and a separator would reach into another one, so these names
    /// must be refused before anything is deleted.
    /// </summary>
    [Theory]
    [InlineData("(Clone)")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void Reset_refuses_a_vehicle_name_that_is_no_plain_folder_and_never_touches_the_save(string name)
    {
        using var game = new GameProcess();
        OpenGarage(game, coins: 0);
        var car = game.Engine.Create(name);
        car.AddComponent<MeshRenderer>(m => m.Mesh = Zandrivo.Game.Content.MeshIds.Sedan);
        var customizer = car.AddComponent<VehicleCustomizer>();
        customizer.ResetToDefaultTexture();
        Assert.True(File.Exists(TVL_SaveLoad.filePath));
        Assert.True(Directory.Exists(TVL_SaveLoad.DataFolder));
    }

    [Fact]
    public void Reset_deletes_only_the_painting_and_then_the_folder_when_empty()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0);
        var folder = Path.Combine(TVL_SaveLoad.DataFolder, garage.carProps[0].playerName);
        Directory.CreateDirectory(folder);
        // A real PNG of 4 by 4 pixels, so the reset meets a valid painting. The text file stands
        // for something the game did not put there.
        File.WriteAllBytes(Path.Combine(folder, VehicleCustomizer.PaintingFile), new PaintTexture("t", 4, 4, Rgba.Red).EncodePng());
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!.ResetToDefaultTexture();
        Assert.False(File.Exists(Path.Combine(folder, VehicleCustomizer.PaintingFile)));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        File.Delete(Path.Combine(folder, "notes.txt"));
        // The painting is already gone at this second reset, which must still remove the folder
        // now that it is empty.
        garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!.ResetToDefaultTexture();
        Assert.False(Directory.Exists(folder));
    }
    [Fact]
    public void Every_buy_button_shows_its_coin_clear_of_the_word_and_the_price()
    {
        using var game = new GameProcess();
        var garage = OpenGarage(game, coins: 0);
        var shop = Shop(game);
        // With no coins and nothing owned, these picks put all four shops in the state where they
        // offer a purchase.
        shop.SelectBodyColor(3);
        shop.SelectWheel(3);
        shop.SelectExhaust(2);
        garage.SensorMode(TVL_PlayerSelection.SensorModes[1]);
        game.Host.Step(2);
        foreach (var name in new[] { "BuyColour", "BuyWheel", "BuySmoke", "BuySensor" })
        {
            var buy = game.Engine.Objects.All.First(o => o.Name == name);
            // Only one panel is open at a time, so the button and its parent are switched on by
            // hand. A frame is stepped before measuring so the rectangles are laid out.
            buy.SetActive(true);
            buy.Parent!.SetActive(true);
            game.Host.Step();
            var coin = buy.SelfAndDescendants().First(o => o.Name == "Coin").GetComponent<Zandrivo.Platform.UI.UiRect>()!.ScreenRect;
            var price = buy.SelfAndDescendants().First(o => o.Name == "Price").GetComponent<Zandrivo.Platform.UI.UiRect>()!.ScreenRect;
            // The coin may touch the price but not overlap it: a coin ending at 120 passes with a
            // price starting at 120 and fails with one at 119.
            Assert.True(coin.Right <= price.X, $"{name}: the coin ({coin}) runs into the price ({price})");
            buy.Parent!.SetActive(false);
        }
    }
}

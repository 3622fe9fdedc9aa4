/*
 * Exercises the main menu's panels and what it shows from the save: coins, tutorial phase, daily
 * gifts, profile, mode cards and the showroom car. Each test starts a GameProcess, opens the
 * MainMenu scene and then calls methods on TVL_MainMenu.Instance, clicks a card by name or
 * inspects objects found in the engine. Values the menu acts on while opening, such as
 * ShowModePanel, have to be in SaveData before Open. Where storing matters, the save file's text
 * is read back, since the object in memory would not prove a write.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Menus;
using Zandrivo.Game.Tests.Garage;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class MainMenuTests
{
    [Fact]
    public void Returning_from_a_level_opens_the_modes_moves_the_tutorial_on_and_shows_the_coins()
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        // The save object is fetched after LoadProgress, so the fields set below belong to the
        // progress the menu will read.
        var save = SaveData.Instance;
        save.ShowModePanel = true;
        save.GamePlayTutorialPhase = 6;
        save.Coins = 1234;
        game.Open(nameof(Scenes.MainMenu));
        var menu = TVL_MainMenu.Instance!;

        Assert.True(menu.modeSelectionPanel!.ActiveSelf);
        // The flag works once: opening the menu uses it up, so a later visit does not open the
        // mode panel again.
        Assert.False(save.ShowModePanel);
        Assert.Equal(7, save.GamePlayTutorialPhase);
        // The file already holds the new phase, 7 after 6, although the test never saves. Opening
        // the menu must have written it.
        Assert.Contains("\"GamePlayTutorialPhase\": 7", File.ReadAllText(TVL_SaveLoad.filePath));
        Assert.Equal("1234", menu.totalCoins1!.Text);
        Assert.Equal("1234", menu.totalCoins2!.Text);

        save.Coins = 2000;
        menu.UpdateCoins();
        Assert.Equal("2000", menu.totalCoins1.Text);
        Assert.Equal("2000", menu.totalCoins2.Text);
    }

    [Fact]
    public void The_icon_ad_shows_no_blank_tile_before_its_first_picture()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.MainMenu));
        var icon = game.Engine.Objects.All.First(o => o.Name == "AdIcon").GetComponent<Zandrivo.Platform.UI.UiImage>()!;
        game.Host.Step();
        // One step after opening, the image is switched off because it has no picture to draw. It
        // is switched on once a sprite arrives, within 1.5 seconds.
        Assert.False(icon.Enabled);
        game.Host.StepSeconds(1.5f);
        Assert.NotNull(icon.Sprite);
        Assert.True(icon.Enabled);
    }

    [Fact]
    public void A_whole_week_claimed_changes_the_calendars_line_to_say_gifts_go_on()
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        game.Open(nameof(Scenes.MainMenu));
        var calendar = TVL_MainMenu.Instance!.dailyRewards!;
        calendar.Object.SetActive(true);
        game.Host.Step();
        // The search is limited to descendants of the calendar, since an object called "Blurb" may
        // exist on another panel. First throws if there is none, so a renamed object fails here.
        var blurb = game.Engine.Objects.All.First(o => o.Name == "Blurb" && o.IsDescendantOf(calendar.Object)).GetComponent<Zandrivo.Platform.UI.UiText>()!;
        Assert.Equal(RewardPanels.WeekBlurb, blurb.Text);

        // The saved list is replaced by one entry for each of the calendar's days, all flagged as
        // claimed. The line must change on the next step, without the panel being closed and
        // opened again.
        SaveData.Instance.dailyRewardsData.rewards = [.. calendar.rewards.Select(r => new TVL_DailyRewardSaveableAttributes(r.day, true))];
        game.Host.Step();
        Assert.Equal(RewardPanels.WeekDoneBlurb, blurb.Text);
    }

    [Fact]
    public void The_showroom_shows_the_chosen_car_in_its_bought_colour_wheels_and_painting_and_records_nothing()
    {
        using var game = new GameProcess();
        // the garage makes the car's record
        WorkshopTests.OpenGarage(game, coins: 0);
        // Record 0 is the car that the showroom is expected to show. Its colour, the flag that it
        // was changed and its wheel set are written together, then saved for the restarted game to
        // read.
        var record = SaveData.Instance.CarPlayers[0];
        record.bodyColor = WorkshopContent.BodyColors[3];
        record.colorChanged = 1;
        record.selectedWheelIndex = 2;
        TVL_SaveLoad.SaveProgress();
        // This text is the reference for the two later comparisons: showing the car must leave the
        // save file exactly as it was.
        var saved = File.ReadAllText(TVL_SaveLoad.filePath);

        // the next start opens the menu first: no mode chosen, the save not read yet when the showroom is built
        using var next = game.Restart();
        next.Open(nameof(Scenes.MainMenu));
        var car = next.Engine.FindComponent<VehicleCustomizer>()!;
        Assert.Equal(WorkshopContent.BodyColors[3], car.bodyMat!.Colour);
        Assert.Equal(4, car.newWheels.Count);
        Assert.Equal(WorkshopContent.WheelSets[2], car.newWheels[0].GetComponent<MeshRenderer>()!.Mesh);
        // No mode has been chosen at this point, so the showroom must find its car without carMode
        // and must not set it as a side effect.
        Assert.False(GameManager.Instance.carMode);
        Assert.Equal(saved, File.ReadAllText(TVL_SaveLoad.filePath));

        // a painting saved in the garage: the body wears it over white
        var painting = new PaintTexture("test", BodyPaintLayout.TextureSize, BodyPaintLayout.TextureSize, new Rgba(0.1f, 0.3f, 0.9f));
        // The painting is stored in a folder of the car's own below the data folder.
        // CreateDirectory also accepts a folder that already exists.
        var folder = Directory.CreateDirectory(Path.Combine(TVL_SaveLoad.DataFolder, car.PaintingFolderName));
        File.WriteAllBytes(Path.Combine(folder.FullName, VehicleCustomizer.PaintingFile), painting.EncodePng());
        next.Open(nameof(Scenes.MainMenu));
        // Opening the scene again builds the car anew, so the customizer is looked up afresh
        // instead of reusing the earlier one.
        var body = next.Engine.FindComponent<VehicleCustomizer>()!.bodyMat!;
        Assert.Equal(Rgba.White, body.Colour);
        // The painting has one colour throughout, so a single pixel is enough to tell that its
        // file was loaded. The white body colour checked above keeps the bought colour from
        // tinting it.
        Assert.Equal(painting.GetPixel(40, 40), next.Engine.Textures.FindPainted(body.Texture!)!.GetPixel(40, 40));
        Assert.Equal(saved, File.ReadAllText(TVL_SaveLoad.filePath));
    }

    [Fact]
    public void An_unlocked_truck_card_tells_the_player_its_levels_are_still_to_come()
    {
        using var game = new GameProcess(screenAds: false);
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.CarLevelsUnlocked = 10;
        game.Open(nameof(Scenes.MainMenu));
        TVL_MainMenu.Instance!.modeSelectionPanel!.SetActive(true);
        game.Host.Step(2);
        // Notices raised while the menu opened are dropped, so the toast read below can only come
        // from the click.
        PlayerNotices.Clear();

        UiPointer.Click(game.Host, "Card TRUCK");

        var toast = game.Engine.FindComponent<NoticeToast>(includeInactive: true)!;
        // The notice may be on the toast already or still be queued. With no current one, the
        // queued texts are joined, which also shows them in the failure message.
        Assert.StartsWith("Truck levels are on their way", toast.Current?.Text ?? string.Join("|", PlayerNotices.Peek().Select(n => n.Text)));
        Assert.False(GameManager.Instance.TruckMode);
        Assert.Equal(nameof(Scenes.MainMenu), game.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void The_profile_stores_an_upper_case_name_and_ignores_a_picture_that_does_not_exist()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.MainMenu));
        var menu = TVL_MainMenu.Instance!;
        menu.ShowProfile();
        menu.SelectAvatar(2);
        var look = menu.profileImg1!.Color;
        // 99 and -1 lie outside the avatar list on either side. Both calls must leave the stored
        // choice and the shown picture at 2.
        menu.SelectAvatar(99);
        menu.SelectAvatar(-1);
        Assert.Equal(2, SaveData.Instance.SelectedAvatar);
        Assert.Equal(look, menu.profileImg1.Color);

        menu.inputName!.Text = "speedy ana";
        menu.CreateProfile();
        Assert.Equal("SPEEDY ANA", SaveData.Instance.PlayerName);
        Assert.Equal("SPEEDY ANA", menu.playerName!.Text);
        Assert.True(SaveData.Instance.ProfileCreated);
        Assert.Contains("\"PlayerName\": \"SPEEDY ANA\"", File.ReadAllText(TVL_SaveLoad.filePath));

        // An empty name is refused and the earlier one stays, so pressing the button with a
        // cleared field cannot wipe the profile.
        menu.inputName.Text = "";
        menu.CreateProfile();
        Assert.Equal("SPEEDY ANA", SaveData.Instance.PlayerName);
    }

    [Fact]
    public void The_icon_ads_come_back_after_the_exit_dialog_and_a_missing_rating_prompt_is_harmless()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.MainMenu));
        var menu = TVL_MainMenu.Instance!;
        var icon = game.Engine.Create("icon ad");
        icon.Tag = TVL_MainMenu.MenuIconAdTag;
        // The new object carries the icon ad tag and is the sole entry in the menu's list. Exit
        // has to hide it and CancelExit has to bring it back.
        menu.iconAdsObject = [icon];

        menu.Exit();
        Assert.True(menu.ExitDialogue!.ActiveSelf);
        Assert.False(icon.ActiveSelf);
        menu.CancelExit();
        Assert.True(icon.ActiveSelf);

        // These calls only need to return without throwing. IsLoading then shows that neither the
        // truck nor the bus card started a load.
        menu.ShowRateUs();
        menu.TruckSelection();
        menu.BusSelection();
        Assert.False(menu.IsLoading);
    }

    [Fact]
    public void The_car_card_chooses_the_car_mode_and_loads_the_garage_with_the_bar()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.MainMenu));
        var menu = TVL_MainMenu.Instance!;
        menu.CarSelection();
        // The second call stands for a double press: it must not disturb the load already under
        // way.
        menu.CarSelection();
        Assert.True(GameManager.Instance.carMode);
        Assert.True(menu.loadingPanel!.ActiveSelf);
        Assert.True(game.StepUntilScene(nameof(Scenes.PlayerSelection), 3));
    }
}

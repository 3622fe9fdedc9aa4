using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class KeyboardTests
{
    private static void Tap(GameProcess game, Key key)
    {
        game.Input.Press(key);
        game.Host.Step();
        game.Input.Release(key);
        game.Host.Step();
    }

    [Fact]
    public void The_keys_alone_lead_from_the_menu_to_the_garage_and_back()
    {
        using var game = new GameProcess(screenAds: false);
        game.Open(nameof(Scenes.MainMenu));
        Tap(game, Key.Enter);  // PLAY has the focus from the start
        var menu = TVL_MainMenu.Instance!;
        Assert.True(menu.modeSelectionPanel!.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.False(menu.modeSelectionPanel.ActiveSelf);
        Tap(game, Key.Enter);  // the focus came back to PLAY
        Assert.True(menu.modeSelectionPanel.ActiveSelf);
        Tap(game, Key.Enter);  // the car card has the focus
        Assert.True(game.StepUntilScene(nameof(Scenes.PlayerSelection), 3));
        Assert.True(GameManager.Instance.carMode);

        Tap(game, Key.Escape);
        Assert.True(game.StepUntilScene(nameof(Scenes.MainMenu), 3));
        Tap(game, Key.Escape); // on the bare menu: the exit dialog
        Assert.True(TVL_MainMenu.Instance!.ExitDialogue!.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.False(TVL_MainMenu.Instance.ExitDialogue.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void A_garage_panel_opened_with_the_keys_takes_the_focus_into_it()
    {
        using var game = new GameProcess(screenAds: false);
        Zandrivo.Game.Tests.Garage.WorkshopTests.OpenGarage(game, coins: 0);
        game.Host.Step(2);
        game.Engine.Ui.Focus(UiPointer.Find(game.Host, "TabPAINT"), visible: true);
        Tap(game, Key.Enter);
        game.Host.Step();
        Assert.Equal("StartPainting", game.Engine.Ui.Focused?.Object.Name);
        Assert.True(game.Engine.Ui.FocusVisible);

        // opened with the mouse, the focus stays where the click left it
        UiPointer.Click(game.Host, "TabSENSORS");
        game.Host.Step();
        Assert.Equal("TabSENSORS", game.Engine.Ui.Focused?.Object.Name);
    }

    [Fact]
    public void The_settings_tabs_keep_Left_and_Right_to_their_row_and_Enter_after_the_mouse_first_shows_the_focus()
    {
        using var game = new GameProcess(screenAds: false);
        game.Open(nameof(Scenes.MainMenu));
        var settings = game.Engine.FindComponent<Zandrivo.Game.Menus.Settings.SettingsPanel>(includeInactive: true)!;
        settings.Open();
        game.Host.Step(2);
        string Focused() => game.Engine.Ui.Focused?.Object.Name ?? "nothing";
        game.Engine.Ui.Focus(settings.Tabs[2], visible: true);
        // past the last tab there is nothing: the focus stays, rather than dropping onto the page's first switch
        Tap(game, Key.Right);
        Assert.Equal("Tab DISPLAY", Focused());
        Tap(game, Key.Left);
        Assert.Equal("Tab CONTROLS", Focused());

        // a click leaves the focus unseen on the clicked tab: the first Enter shows it, the next one presses it
        UiPointer.Click(game.Host, "Tab AUDIO");
        Assert.False(game.Engine.Ui.FocusVisible);
        settings.ShowPage(1);
        Tap(game, Key.Enter);
        Assert.True(game.Engine.Ui.FocusVisible);
        Assert.Equal(1, settings.CurrentPage);
        Tap(game, Key.Enter);
        Assert.Equal(0, settings.CurrentPage);
    }
}

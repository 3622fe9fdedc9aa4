using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Input;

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
}

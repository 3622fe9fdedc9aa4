using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Input;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// A new player's road from the consent dialog to a completed second level with the keyboard alone, and again with
/// the pad alone: not one pointer event. Each screen's main button must answer the first Enter (or A), and the
/// adverts that show on the way close with Escape (or B). The autopilot drives the levels.
/// </summary>
public class RoadWithoutTheMouseTests
{
    public enum Hands { Keyboard, Pad }

    private sealed class Player(GameProcess game, Hands hands)
    {
        public void Confirm() => Tap(Key.Enter, GamepadButton.South);
        public void Back() => Tap(Key.Escape, GamepadButton.East);

        private void Tap(Key key, GamepadButton button)
        {
            var state = game.Input.State;
            if (hands == Hands.Keyboard) state.Keys[(int)key] = true;
            else state.PadButtons[(int)button] = true;
            game.Host.Step();
            state.Keys[(int)key] = false;
            state.PadButtons[(int)button] = false;
            game.Host.Step();
        }

        /// <summary>Closes a full-screen advert that is up, once it may be closed.</summary>
        public void CloseAdverts()
        {
            for (int i = 0; i < 20 && MyAdsManager.instance is { } ads && ads.FullScreenAdShowing; i++)
            {
                Back();
                game.Host.StepSeconds(0.5f);
            }
        }

        /// <summary>Lets the autopilot drive the level in play to its end; confirms the instruction panel if one shows.</summary>
        public TVL_GameController DriveToTheEnd()
        {
            var level = TVL_GameController.instance!;
            game.Host.StepUntil(() =>
            {
                if (level.gameplay_UI.instructionPanel is { ActiveSelf: true }) Confirm();
                return level.isLevelcompleted || level.isLevelFailed;
            }, "the end of the level", 60 * 240);
            return level;
        }
    }

    [Theory]
    [InlineData(Hands.Keyboard)]
    [InlineData(Hands.Pad)]
    public void A_new_player_reaches_a_completed_second_level_without_the_mouse(Hands hands)
    {
        using var game = new GameProcess();
        if (hands == Hands.Pad) game.Input.State.PadConnected = true;
        var player = new Player(game, hands);
        LevelLaunch.Autoplay = true;
        try
        {
            game.Open(GameBoot.FirstScene);
            player.Confirm(); // the consent dialog's accept button
            Assert.True(game.StepUntilScene(nameof(Scenes.SplashScreen), 2));
            Assert.True(game.StepUntilScene(nameof(Scenes.MainMenu), 6));
            game.Host.StepSeconds(0.5f);
            player.CloseAdverts();

            player.Confirm(); // PLAY
            Assert.True(TVL_MainMenu.Instance!.modeSelectionPanel!.ActiveSelf);
            player.Confirm(); // the car card
            Assert.True(game.StepUntilScene(nameof(Scenes.PlayerSelection), 3));
            game.Host.StepSeconds(0.5f);
            player.CloseAdverts();

            player.Confirm(); // CHOOSE LEVEL
            Assert.True(game.StepUntilScene(nameof(Scenes.LevelSelection), 3));
            game.Host.StepSeconds(0.5f);
            player.CloseAdverts();

            player.Confirm(); // the highest unlocked level: 1
            Assert.True(game.StepUntilScene(nameof(Scenes.GamePlay), 5));
            Assert.Equal(0, GameManager.Instance.currentLevel);
            var first = player.DriveToTheEnd();
            Assert.True(first.isLevelcompleted, "the autopilot did not complete level 1");

            game.Host.StepUntil(() => first.gameplay_UI.levelCompletePanel is { ActiveSelf: true }, "the first completion panel", 60 * 10);
            game.Host.StepSeconds(3.5f);
            player.CloseAdverts();
            player.Confirm(); // NEXT
            game.Host.StepUntil(() => TVL_GameController.instance is { } next && next != first && next.currentLevel == 1, "the second level", 60 * 10);
            game.Host.Step();

            var second = player.DriveToTheEnd();
            Assert.True(second.isLevelcompleted, "the autopilot did not complete level 2");
            game.Host.StepUntil(() => second.gameplay_UI.levelCompletePanel is { ActiveSelf: true }, "the second completion panel", 60 * 10);
            Assert.Equal(3, SaveData.Instance.levels);
        }
        finally
        {
            LevelLaunch.Autoplay = false;
        }
    }
}

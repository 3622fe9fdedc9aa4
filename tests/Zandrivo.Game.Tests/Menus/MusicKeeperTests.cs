/*
 * Moves between the menu and the garage and checks after each change that the same music object
 * survives and that it alone is playing.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class MusicKeeperTests
{
    [Fact]
    public void One_music_object_plays_on_through_menu_garage_menu_garage()
    {
        using var game = new GameProcess();
        GameManager.Instance.carMode = true;
        game.Open(nameof(Scenes.MainMenu));
        var first = BgSoundController.Live!.Object;

        foreach (var scene in new[] { Scenes.PlayerSelection, Scenes.MainMenu, Scenes.PlayerSelection })
        {
            game.Engine.Scenes.Load(scene.ToString());
            Assert.True(game.StepUntilScene(scene.ToString(), 2));
            game.Host.Step(2);
            Assert.Same(first, BgSoundController.Live!.Object);
            // Identity alone would not reveal a second track, since each scene could bring its own
            // music object. Counting the playing sources under the tag catches one that sounds
            // alongside the first.
            var playing = game.Engine.FindAllWithTag(TVL_MainMenu.BgMusicTag)
                .Count(o => o.GetComponent<AudioSource>() is { IsPlaying: true });
            Assert.Equal(1, playing);
        }
        Assert.True(first.GetComponent<AudioSource>()!.IsPlaying);
    }
}

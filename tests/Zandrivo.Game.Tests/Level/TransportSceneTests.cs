/*
 * Plays the hand-over between the car and transport scenes and the end of the last level, with a
 * level file present for each number. AllLevelsFixture fills a folder inside the test's data
 * folder and points the static GamePlayScene.LevelFolder at it until Dispose puts the old value
 * back. The transport tests check which scene a level is played in and which one follows it. The
 * finale tests mostly let the autopilot finish the last level, then look at the game-complete
 * panel, its music and its way out, or at the level map.
 */
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Scenes;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

/// <summary>
/// The game's own level files in a folder of their own, with any level not yet written filled by a copy of level
/// 12 (a plain car level), so the whole run of 30 levels can be played.
/// </summary>
public abstract class AllLevelsFixture : FreshGame
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this keeps the folder that was set
    /// before the fixture replaces it.
    /// </summary>
    private readonly string _savedFolder = GamePlayScene.LevelFolder;

    /// <summary>
    /// The base constructor has already run, so DataFolder can be used here. Each number from 1 to
    /// CarLevels gets a file: the game's own where it exists, otherwise the level 12 text with its
    /// number changed. A missing level 17, for example, becomes level 12 with "number" set to 17.
    /// </summary>
    protected AllLevelsFixture()
    {
        var folder = Path.Combine(DataFolder, "levels");
        Directory.CreateDirectory(folder);
        var stand = File.ReadAllText(Path.Combine(LevelFileReader.DefaultFolder, LevelFileReader.FileName(12)));
        for (int n = 1; n <= GameInfo.CarLevels; n++)
        {
            var own = Path.Combine(LevelFileReader.DefaultFolder, LevelFileReader.FileName(n));
            var text = File.Exists(own) ? File.ReadAllText(own) : Renumbered(stand, n);
            File.WriteAllText(Path.Combine(folder, LevelFileReader.FileName(n)), text);
        }
        GamePlayScene.LevelFolder = folder;
    }

    /// <summary>
    /// Only the top-level "number" is replaced, so the copy agrees with the file name it is stored
    /// under. The text must be valid JSON with an object at its root, or the parse or the
    /// assignment throws.
    /// </summary>
    private static string Renumbered(string text, int number)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        node["number"] = number;
        return node.ToJsonString();
    }

    /// <summary>
    /// The level folder is static and outlives the test, so without this a later test would read
    /// its levels from this test's folder.
    /// </summary>
    public override void Dispose()
    {
        GamePlayScene.LevelFolder = _savedFolder;
        base.Dispose();
    }
}

public class TransportSceneTests : AllLevelsFixture
{
    [Fact]
    public void The_truck_level_plays_in_the_transport_scene_with_the_truck_as_the_players_vehicle()
    {
        // The name Choose returns is only compared here. The car scene is loaded in its place on
        // the next line, to prove that it hands a transport level over by itself.
        Assert.Equal(nameof(Zandrivo.Game.Core.Scenes.TransportGamePlay), LevelLaunch.Choose(13, autoplay: false));
        Host.LoadScene(nameof(Zandrivo.Game.Core.Scenes.GamePlay));
        // the car scene passes the level on to the transport scene
        Host.StepUntil(() => Engine.Scenes.ActiveScene == nameof(Zandrivo.Game.Core.Scenes.TransportGamePlay) && TVL_GameController.Live is not null,
            "the transport scene's controller", 600);
        Host.StepSeconds(0.8f);
        var gc = TVL_GameController.Live!;
        var truck = Engine.Vehicles.ActivePlayerVehicle!;
        Assert.Equal(Zandrivo.Game.Content.MeshIds.Truck, truck.Object.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh);
        // Three routes must lead to one and the same object: the active vehicle, the controller's
        // car list at the selected index, and the player of Level13.
        Assert.Same(truck.Object, gc.taxiCars[GameManager.Instance.selectedCar]);
        Assert.Same(truck.Object, Engine.FindComponent<Level13>()!.player);
        Assert.Equal(Tags.playerTag, truck.Object.Tag);
        Assert.False(truck.InReverse);
        // The way on from level 13 leads back to the car scene, the reverse of the hand-over after
        // level 12.
        Assert.Equal(Zandrivo.Game.Core.Scenes.GamePlay, gc.NextScene);
    }

    [Fact]
    public void The_level_before_a_transport_level_goes_on_to_the_transport_scene()
    {
        Host.LoadScene(LevelLaunch.Choose(12, autoplay: false));
        Host.Step();
        Assert.Equal(Zandrivo.Game.Core.Scenes.TransportGamePlay, TVL_GameController.Live!.NextScene);
    }
}

/// <summary>
/// The fixture matters here because the last level has to exist to be played. A run that does not
/// end in Completed stops the test at once, with the outcome's text as the message.
/// </summary>
public class FinaleTests : AllLevelsFixture
{
    [Fact]
    public void Finishing_the_last_level_ends_the_game_and_the_level_map_shows_every_level_done()
    {
        // This makes the last level the one reached, not one finished: with the same value and
        // nothing played, the level map shows no level as done.
        SaveData.Instance.levels = GameInfo.CarLevels;
        var outcome = LevelLaunch.Play(Host, GameInfo.CarLevels, autoplay: true);
        Assert.True(outcome.Result == LevelResult.Completed, outcome.ToString());
        var gc = TVL_GameController.Live!;
        Assert.True(gc.gameplay_UI.gameCompletePanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.levelCompletePanel!.ActiveSelf);
        var confetti = gc.gameplay_UI.gameCompletePanel.GetComponentInChildren<Zandrivo.Game.Level.Hud.Confetti>()!;
        Assert.True(confetti.IsFalling);
        // The stored number stays at CarLevels after the last level is finished; it does not go
        // one past the end.
        Assert.Equal(GameInfo.CarLevels, Reload().levels);

        Host.LoadScene(nameof(Zandrivo.Game.Core.Scenes.LevelSelection));
        Host.Step(3);
        var map = Engine.FindComponent<Zandrivo.Game.Menus.TVL_LevelSelection>()!;
        Assert.True(map.allDoneBanner!.ActiveSelf);
        Assert.Equal(GameInfo.CarLevels, map.doneBadges.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void The_finale_plays_on_under_the_game_complete_panel_past_its_loop_length()
    {
        SaveData.Instance.levels = GameInfo.CarLevels;
        var outcome = LevelLaunch.Play(Host, GameInfo.CarLevels, autoplay: true);
        Assert.True(outcome.Result == LevelResult.Completed, outcome.ToString());
        var panel = TVL_GameController.Live!.gameplay_UI.gameCompletePanel!;
        // Single throws unless exactly one source in the panel holds the finale clip, so a second
        // copy playing over the first would fail here.
        var finale = panel.GetComponentsInChildren<AudioSource>().Single(a => a.Clip == ClipIds.MusicFinale);
        // the advert after the chimes holds the music; the player closes it and stays on the panel
        Host.StepSeconds(5f);
        Zandrivo.Game.Tests.Menus.UiPointer.DismissAds(Host);
        // Checked before the long wait, so that music still paused by the advert is told apart
        // from music that has run out.
        Assert.False(Engine.Services.Find<AudioSystem>()!.Backend.Paused);
        // The wait is the clip's length plus 5 seconds, longer than one pass, so the source can
        // only still be playing if the music goes round again.
        Host.StepSeconds(ClipIds.DefaultLengths[ClipIds.MusicFinale] + 5f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(finale.IsPlaying, "the game-complete panel went silent after one pass of the finale");
    }

    [Fact]
    public void The_game_complete_panels_way_on_is_the_garage_and_has_the_focus()
    {
        SaveData.Instance.levels = GameInfo.CarLevels;
        var outcome = LevelLaunch.Play(Host, GameInfo.CarLevels, autoplay: true);
        Assert.True(outcome.Result == LevelResult.Completed, outcome.ToString());
        Host.Step(2);
        var panel = TVL_GameController.Live!.gameplay_UI.gameCompletePanel!;
        // Picks the working, labelled buttons whose image has the top colour of the Success style.
        // Single then proves there is just one of them, and the line after it that this one holds
        // the focus.
        var green = panel.GetComponentsInChildren<UiButton>()
            .Where(b => b.IsActiveAndEnabled && Ui.LabelOf(b)?.Text is not null)
            .Where(b => b.Object.GetComponent<UiImage>()!.Color == UiTheme.ButtonColors(UiButtonStyle.Success).Top)
            .ToList();
        Assert.Equal("GARAGE", Ui.LabelOf(Assert.Single(green))!.Text);
        Assert.Same(green[0], Engine.Ui.Focused);
        // the level's side buttons have gone with the level, and the bubble's look-ahead lines do not show
        Assert.False(TVL_GameController.Live!.gameplay_UI.girlPopup!.ActiveSelf);
        // The check is on the whole hierarchy because a button whose parent is hidden keeps its
        // own active flag.
        Assert.DoesNotContain(Engine.FindComponents<UiButton>(), b => b.Object.Name is "Reset" or "Pause" or "Map" && b.Object.ActiveInHierarchy);

        // past the advert after the chimes
        Host.StepSeconds(5f);
        Zandrivo.Game.Tests.Menus.UiPointer.Click(Host, "GARAGE");
        Host.StepSeconds(3);
        Assert.Equal(nameof(Zandrivo.Game.Core.Scenes.PlayerSelection), Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void A_level_map_before_the_end_shows_no_level_done()
    {
        // Reaching the last level is not finishing it: the number is the same as after a completed
        // game, yet neither the banner nor a badge may show.
        SaveData.Instance.levels = GameInfo.CarLevels;
        Host.LoadScene(nameof(Zandrivo.Game.Core.Scenes.LevelSelection));
        Host.Step(3);
        var map = Engine.FindComponent<Zandrivo.Game.Menus.TVL_LevelSelection>()!;
        Assert.False(map.allDoneBanner!.ActiveSelf);
        Assert.DoesNotContain(map.doneBadges, b => b.ActiveSelf);
    }
}

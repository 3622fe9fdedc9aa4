using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class TapHintTests : FreshGame
{

    private TVL_GameController Level(int number, int tutorialStep)
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = tutorialStep;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        Host.StepSeconds(0.7f);
        return Engine.FindComponent<TVL_GameController>()!;
    }

    private static int[] Shown(SceneObject panel) =>
        Enumerable.Range(0, panel.Children.Count).Where(i => panel.Children[i].ActiveSelf).ToArray();

    [Fact]
    public void The_first_level_walks_through_its_right_hand_hints()
    {
        var gc = Level(1, 1);
        var right = gc.gameplay_UI.rightTutorialPanel!;
        Assert.True(right.ActiveSelf);
        Assert.Equal([4], Shown(right));

        var pointer = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        pointer.PointerDown();
        Host.Step(2);
        pointer.PointerDown(false);
        Assert.Equal([1], Shown(right));

        gc.Forward();
        Assert.Equal([2], Shown(right));
        gc.HideRaceArrow();
        Assert.Empty(Shown(right));
        gc.ShowBrakeArrow();
        Assert.Equal([3], Shown(right));
        gc.HideBrakeArrow();
        Assert.Empty(Shown(right));
        Assert.Equal(4, gc.pressCount);
    }

    [Fact]
    public void The_second_level_walks_through_its_left_hand_hints()
    {
        var gc = Level(2, 2);
        var left = gc.gameplay_UI.leftTutorialPanel!;
        Assert.Equal([1], Shown(left));
        gc.MapCamera();
        Assert.True(gc.isMapCam);
        Assert.Equal([1], Shown(left));
        gc.MapCamera();
        Assert.False(gc.isMapCam);
        Assert.True(gc.gameplay_UI.carControls!.ActiveSelf);
        Assert.Equal([2], Shown(left));
        // the map hands the car back in drive, not toggled into reverse
        Assert.True(gc.isForward);
        Host.StepSeconds(0.4f);
        Assert.False(Engine.Vehicles.ActivePlayerVehicle!.ReverseLightsOn);
        gc.ChangeControls();
        Assert.Equal([3], Shown(left));
        gc.HideRaceArrow();
        gc.ShowTurnArrow();
        Assert.Equal([4], Shown(left));
        gc.HideTurnArrow();
        Assert.Empty(Shown(left));
        Assert.Equal(5, gc.pressCount);
    }

    [Fact]
    public void Later_levels_show_no_hints()
    {
        var gc = Level(3, 4);
        Assert.False(gc.gameplay_UI.rightTutorialPanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.leftTutorialPanel!.ActiveSelf);
    }
}

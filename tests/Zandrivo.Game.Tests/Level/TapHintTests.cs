/*
 * Checks which tutorial hint is up in the first levels, what it says and which action turns it
 * over. Level stores the tutorial phase, loads the level and skips its intro; Shown and HintText
 * then read the hint panel by child index, so the numbers in the assertions are positions in that
 * panel. Hints are moved on either by calling the controller's methods directly or by setting
 * keys, pad or pointer on the scripted input backend. Scripted input only takes effect once the
 * host is stepped, which is why steps follow each press and release.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class TapHintTests : FreshGame
{

    /// <summary>
    /// The tutorial phase goes into the save before the scene is loaded, so the level starts up
    /// with it already in place. The intro is skipped if there is one, and 0.7 seconds are run so
    /// the first hint is up when the controller is returned.
    /// </summary>
    private TVL_GameController Level(int number, int tutorialStep)
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = tutorialStep;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(0.7f);
        return gc;
    }

    /// <summary>
    /// Gives the indices of the children switched on, in ascending order: [4] means the fifth child
    /// alone, an empty array means none. It reads each child's own flag and not the panel's, so a
    /// hidden panel can still report a child as shown.
    /// </summary>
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

        // From here the hints are driven by the controller's own methods, with no frames run
        // between a call and its assertion: each change has to be made within the call itself.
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
    public void The_autopilot_setting_off_turns_the_first_hint_over_as_a_press_would()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 1;
        // Loaded directly because Level passes autoplay: false. The shorter run of 0.2 seconds
        // also catches the first hint before the autopilot has turned it over.
        Host.LoadScene(LevelLaunch.Choose(1, autoplay: true));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(0.2f);
        Assert.Equal([4], Shown(gc.gameplay_UI.rightTutorialPanel!));

        // No input is scripted in this test, so isPressed can only have been set by the
        // autopilot's own start.
        Host.StepSeconds(2f);
        Assert.True(gc.isPressed);
        Assert.DoesNotContain(4, Shown(gc.gameplay_UI.rightTutorialPanel!));
    }

    [Fact]
    public void The_second_level_walks_through_its_left_hand_hints()
    {
        var gc = Level(2, 2);
        var left = gc.gameplay_UI.leftTutorialPanel!;
        Assert.Equal([1], Shown(left));
        // MapCamera is a toggle. Opening the map leaves its hint up; the hint gives way to the
        // next one only when the second call returns to the car.
        gc.MapCamera();
        Assert.True(gc.isMapCam);
        Assert.Equal([1], Shown(left));
        gc.MapCamera();
        Assert.False(gc.isMapCam);
        Assert.True(gc.gameplay_UI.carControls!.ActiveSelf);
        Assert.Equal([2], Shown(left));
        // the map hands the car back in drive, not toggled into reverse
        Assert.True(gc.isForward);
        // The lights are read after 0.4 seconds of running, so a change into reverse that shows a
        // few frames late is caught as well.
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

    [Theory]
    [InlineData(InputDevice.Keyboard, "Press M to see the whole place, and again to drive")]
    [InlineData(InputDevice.Pad, "Click the right stick to see the whole place, and again to drive")]
    public void The_second_levels_map_hint_names_the_button_that_opens_the_map(InputDevice device, string hint)
    {
        var gc = Level(2, 2);
        var left = gc.gameplay_UI.leftTutorialPanel!;
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        // Plugging in the pad is enough to change the wording: no pad button has been pressed when
        // the text is read two frames later.
        if (device == InputDevice.Pad) input.State.PadConnected = true;
        Host.Step(2);
        Assert.Equal(hint, HintText(left, 1));
        // doing what the hint says opens the map, and doing it again hands the car back
        for (int press = 0; press < 2; press++)
        {
            // The button is down for one frame and up for the next, so the second pass is a new
            // press and not the first one held on.
            if (device == InputDevice.Keyboard) input.Press(Key.M);
            else input.State.PadButtons[(int)GamepadButton.RightStick] = true;
            Host.Step();
            // Both inputs are let go whichever was used; releasing the idle one changes nothing.
            input.Release(Key.M);
            input.State.PadButtons[(int)GamepadButton.RightStick] = false;
            Host.Step();
            // Pass 0 must leave the map open and pass 1 must leave it closed.
            Assert.Equal(press == 0, gc.isMapCam);
        }
        Assert.Equal([2], Shown(left));
    }

    [Fact]
    public void A_keyboard_player_who_drives_on_before_steering_still_gets_the_steering_hint_turned_over()
    {
        var gc = Level(2, 2);
        var left = gc.gameplay_UI.leftTutorialPanel!;
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        // Two taps of M, into the map and out again, bring the panel to the steering hint at index
        // 2.
        for (int i = 0; i < 2; i++)
        {
            input.Press(Key.M);
            Host.Step();
            input.Release(Key.M);
            Host.Step(30);
        }
        Assert.Equal([2], Shown(left));
        // driving on first leaves the steering hint up (it asks for steering), it does not skip the hints after it
        input.Press(Key.W);
        Host.StepSeconds(0.5f);
        input.Release(Key.W);
        Host.Step(2);
        Assert.Equal([2], Shown(left));
        input.Press(Key.D);
        Host.StepSeconds(0.3f);
        input.Release(Key.D);
        Host.Step(2);
        Assert.Equal([3], Shown(left));
        // The same key that changed nothing during the steering hint now clears the panel, because
        // the hint at index 3 is the one it answers.
        input.Press(Key.W);
        Host.Step(2);
        input.Release(Key.W);
        Assert.Empty(Shown(left));
        Assert.Equal(3, gc.pressCount);
    }

    /// <summary>
    /// Inactive children are searched too, so a hint's wording can be read while it is hidden. The
    /// child must hold a UiText, otherwise the read throws.
    /// </summary>
    private static string HintText(SceneObject panel, int child) =>
        panel.Children[child].GetComponentInChildren<Zandrivo.Platform.UI.UiText>(includeInactive: true)!.Text;

    [Theory]
    [InlineData(InputDevice.Keyboard, "Press W to begin", "G changes gear between Drive and Reverse")]
    [InlineData(InputDevice.Pad, "Press RT to begin", "RB changes gear between Drive and Reverse")]
    [InlineData(InputDevice.Pointer, null, "The gear button switches between Drive and Reverse")]
    public void The_first_hints_name_the_input_in_use_and_move_on_with_it(InputDevice device, string? begin, string gear)
    {
        var gc = Level(1, 1);
        var right = gc.gameplay_UI.rightTutorialPanel!;
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        if (device == InputDevice.Pad) input.State.PadConnected = true;
        Host.Step(2);
        // before anything is touched the hints speak of the keys, or of the pad when one is plugged in
        if (begin is not null) Assert.Equal(begin, HintText(right, 4));

        // the first press of that input turns the first hint over
        switch (device)
        {
            // The opening press is Up or the South button, not the W or RT named in the hint,
            // which shows that the first hint yields to other presses of the device as well. It
            // also leaves the throttle input untouched for the later step.
            case InputDevice.Keyboard: input.Press(Key.Up); break;
            case InputDevice.Pad: input.State.PadButtons[(int)GamepadButton.South] = true; break;
            default: input.PointerDown(); break;
        }
        Host.Step(2);
        Assert.Equal([1], Shown(right));
        Assert.Equal(gear, HintText(right, 1));
        // Everything is released whichever device was used, so the throttle press below starts
        // from a state with nothing held.
        input.Release(Key.Up);
        input.State.PadButtons[(int)GamepadButton.South] = false;
        input.PointerDown(false);
        Host.Step();

        // The pointer case ends with the gear wording; the rest needs a throttle key or trigger.
        if (device == InputDevice.Pointer) return;
        // driving off in drive (a new press of the throttle) finishes the gear hint and the one after it
        if (device == InputDevice.Keyboard) input.Press(Key.W);
        else input.State.PadAxes[(int)GamepadAxis.RightTrigger] = 1f;
        Host.Step(2);
        Assert.Empty(Shown(right));
        Assert.Equal(2, gc.pressCount);
        gc.ShowBrakeArrow();
        Assert.Equal([3], Shown(right));
    }

    [Fact]
    public void Steering_from_the_keys_answers_the_second_levels_steering_hint_and_only_one_hint_shows_at_a_time()
    {
        var gc = Level(2, 2);
        var left = gc.gameplay_UI.leftTutorialPanel!;
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        // Opening and closing the map answers the first hint, which leaves the steering hint up.
        gc.MapCamera();
        gc.MapCamera();
        Assert.Equal([2], Shown(left));
        Assert.Equal("Steer with A and D", HintText(left, 2));
        input.Press(Key.D);
        Host.Step(2);
        input.Release(Key.D);
        Assert.Equal([3], Shown(left));
        // a turn zone reached before the arrows hint went leaves a single hint up
        gc.pressCount = 3;
        gc.ShowTurnArrow();
        Assert.Equal([4], Shown(left));
    }

    [Fact]
    public void The_reverse_parking_level_says_how_to_back_in_and_a_nose_first_level_says_nothing()
    {
        Level(4, 6);
        // The tip is looked up in the loaded scene, so it has to be found again after the second
        // Level call below has loaded another one.
        var tip = Engine.FindComponent<Zandrivo.Game.Level.Hud.LevelTip>()!;
        Host.StepSeconds(0.5f);
        Assert.True(tip.IsShowing);
        Assert.Equal("Back into this bay: press G for Reverse, then hold W to back in", tip.Text!.Text);
        // With the half second above, the tip is checked about 10 seconds after the load, by which
        // time it must have gone by itself.
        Host.StepSeconds(9f);
        Assert.False(tip.IsShowing);

        Level(3, 6);
        Host.StepSeconds(0.5f);
        Assert.False(Engine.FindComponent<Zandrivo.Game.Level.Hud.LevelTip>()!.IsShowing);
    }

    [Fact]
    public void Later_levels_show_no_hints()
    {
        var gc = Level(3, 4);
        // The panels themselves are off here, so the test reads their own flags and has no need to
        // look at the children.
        Assert.False(gc.gameplay_UI.rightTutorialPanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.leftTutorialPanel!.ActiveSelf);
    }
}

/*
 * Plays real levels with scripted keys and pointer, and checks what the player sees: the camera
 * views, the on-screen controls and the fading of trees in the line of sight. StartLevel loads a
 * level and hands back its controller, views and car; the tests then send input, let time pass for
 * the camera or the fade to settle, and measure positions and alpha. Input state and the picked
 * view carry over from one level to the next within a test, and two of the tests depend on that.
 */
using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class DrivingViewTests : FreshGame
{
    /// <summary>
    /// Loading replaces the scene, so objects from an earlier call belong to the level before. The
    /// intro is skipped where there is one, and 0.8 s lets the start of the level pass, including
    /// the half second before forward gear.
    /// </summary>
    private (TVL_GameController Gc, DrivingViews Views, VehicleController Car) StartLevel(int number)
    {
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(0.8f);
        return (gc, gc.carCamera!.Object.GetComponent<DrivingViews>()!, Engine.Vehicles.ActivePlayerVehicle!);
    }

    private ScriptedInput Keys => (ScriptedInput)Engine.Services.Get<InputService>().Backend;

    /// <summary>
    /// The key is held for one step so that the game sees a press, then released; the 0.3 s
    /// afterwards gives the view time to change.
    /// </summary>
    private void Tap(Key key)
    {
        Keys.Press(key);
        Host.Step();
        Keys.Release(key);
        Host.StepSeconds(0.3f);
    }

    [Fact]
    public void C_steps_through_the_views_M_opens_the_map_and_the_view_picked_is_kept_for_the_next_level()
    {
        var (gc, views, car) = StartLevel(3);
        Assert.Equal(DrivingView.Chase, views.View);
        Tap(Key.C);
        Assert.Equal(DrivingView.HighChase, views.View);
        Assert.True(gc.carCamera!.Transform.Position.Y > car.Transform.Position.Y + 5f, "the high view is high");
        Tap(Key.C);
        Assert.Equal(DrivingView.Bonnet, views.View);
        // the bonnet view rides on the car, looking where it looks
        Assert.True(Vector3.Distance(gc.carCamera.Transform.Position, car.Transform.Position) < 2.5f);
        Assert.True(Vector3.Dot(gc.carCamera.Transform.Forward, car.Transform.Forward) > 0.95f);
        Tap(Key.C);
        Assert.Equal(DrivingView.TopDown, views.View);
        Assert.True(gc.carCamera.Transform.Forward.Y < -0.99f, "looks straight down");
        // the top view marks the bay still to be parked in
        var bay = Engine.FindComponent<ParkingBay>()!;
        Assert.True(bay.Object.FindChild("Bay Marker")!.ActiveSelf);
        // With the map open, C closes it and does not step on: the view is still TopDown
        // afterwards.
        Tap(Key.M);
        Assert.True(gc.isMapCam);
        Tap(Key.C);
        Assert.False(gc.isMapCam);
        Assert.Equal(DrivingView.TopDown, views.View);

        var (_, again, _) = StartLevel(4);
        Assert.Equal(DrivingView.TopDown, again.View);
        // TopDown is the last of the four views, so one more step wraps round to Chase.
        Tap(Key.C);
        Assert.Equal(DrivingView.Chase, again.View);
    }

    [Fact]
    public void The_on_screen_controls_stay_hidden_for_the_keyboard_and_show_for_the_mouse()
    {
        var (gc, _, _) = StartLevel(3);
        var group = gc.gameplay_UI.carControls!.GetComponent<Platform.UI.UiGroup>()!;
        // nothing clicked on the way in: the keyboard or pad player starts with a clear view
        Assert.True(group.Alpha < 0.05f && !group.BlocksPointer, $"alpha {group.Alpha:0.00}");
        // a nudge of the mouse is not a choice to drive with it
        Keys.PointerTo(new Vector2(6, 4));
        Host.StepSeconds(0.5f);
        Assert.True(group.Alpha < 0.05f, $"alpha {group.Alpha:0.00} after a nudge");
        Keys.PointerTo(new Vector2(400, 300));
        Host.StepSeconds(0.5f);
        Assert.True(group.Alpha > 0.95f && group.BlocksPointer, $"alpha {group.Alpha:0.00}");
        // A driving key hides the controls again, even though the pointer has not moved away.
        Keys.Press(Key.W);
        Host.StepSeconds(0.5f);
        Keys.Release(Key.W);
        Host.StepSeconds(0.3f);
        Assert.True(group.Alpha < 0.05f && !group.BlocksPointer, $"alpha {group.Alpha:0.00}");

        // a player who clicked their way into the level finds the controls there
        Keys.PointerDown();
        Host.Step();
        Keys.PointerDown(false);
        // The click is made in the old level and must be remembered through the load, so the
        // controls are visible at once without a new pointer movement.
        var (again, _, _) = StartLevel(4);
        Assert.Equal(1f, again.gameplay_UI.carControls!.GetComponent<Platform.UI.UiGroup>()!.Alpha, 2);
    }

    [Fact]
    public void Behind_the_truck_both_chase_views_stand_further_back_and_higher_than_behind_a_car()
    {
        var (gc, views, car) = StartLevel(3);
        // The offset is measured along the car's forward direction and negated, so a camera 6
        // behind gives -6 and then 6. The distances must be read before the truck's level is
        // loaded.
        float carBack = -Vector3.Dot(gc.carCamera!.Transform.Position - car.Transform.Position, car.Transform.Forward);
        float carUp = gc.carCamera.Transform.Position.Y - car.Transform.Position.Y;

        var (tgc, truckViews, truck) = StartLevel(13);
        Assert.Equal(DrivingView.Chase, truckViews.View);
        float back = -Vector3.Dot(tgc.carCamera!.Transform.Position - truck.Transform.Position, truck.Transform.Forward);
        float up = tgc.carCamera.Transform.Position.Y - truck.Transform.Position.Y;
        Assert.True(back > carBack * 1.5f && up > carUp * 1.5f, $"behind the truck {back:0.0} m, {up:0.0} m up; behind a car {carBack:0.0} m, {carUp:0.0} m up");
        Tap(Key.C);
        // The high view stands further off, so the camera gets another second on top of the wait
        // in Tap before it is measured.
        Host.StepSeconds(1f);
        Assert.Equal(DrivingView.HighChase, truckViews.View);
        float highUp = tgc.carCamera.Transform.Position.Y - truck.Transform.Position.Y;
        Assert.True(highUp > up, $"the high view {highUp:0.0} m up, the chase view {up:0.0} m");
    }

    [Fact]
    public void The_chase_view_looks_back_over_the_car_while_reversing()
    {
        var (gc, _, car) = StartLevel(4);
        Host.StepSeconds(1f);
        // The sign is kept here: negative is behind the car and positive in front of it, so
        // reversing must take the value from below -3 to above 3.
        var behind = Vector3.Dot(gc.carCamera!.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.True(behind < -3f, $"behind the car: {behind:0.0}");
        // Forward is a toggle, and the car starts in forward gear, so this call puts it in
        // reverse.
        gc.Forward();
        Host.StepSeconds(2.5f);
        Assert.True(car.InReverse);
        var ahead = Vector3.Dot(gc.carCamera.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.True(ahead > 3f, $"in front of the car, looking back: {ahead:0.0}");
    }

    [Fact]
    public void A_tree_between_the_chase_camera_and_the_car_fades_and_comes_back()
    {
        var (gc, _, car) = StartLevel(3);
        var fader = gc.carCamera!.Object.GetComponent<SightLineFader>()!;
        Assert.True(fader.Count > 0, "the level's trees and lamps can fade");
        var tree = Engine.FindComponents<MeshRenderer>().First(r => r.Mesh == Content.MeshIds.Tree);
        // The tree is moved to the midpoint between camera and car, so that it blocks the view
        // wherever the chase camera has settled. Its old position is kept to clear the view again.
        var between = (gc.carCamera.Transform.Position + car.Transform.Position) / 2;
        var home = tree.Transform.Position;
        tree.Transform.Position = new Vector3(between.X, -3f, between.Z);
        Host.StepSeconds(0.5f);
        Assert.True(tree.Colour.A < 0.4f, $"faded to {tree.Colour.A:0.00}");
        tree.Transform.Position = home;
        Host.StepSeconds(0.5f);
        // Alpha has to return to full, within two decimals, and not merely rise.
        Assert.Equal(1f, tree.Colour.A, 2);
    }
}

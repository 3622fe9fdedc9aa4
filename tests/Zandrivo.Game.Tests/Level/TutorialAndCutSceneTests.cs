/*
 * Tests the tutorial messages, the cut scene and some small scene components on objects built by
 * hand. Components are given their fields in the AddComponent callback, then the host is stepped
 * and the resulting state is read. Delays are pinned down by checking just before and just after
 * they are due. The cut-scene test takes its car, clock and waiting helpers from LevelFixture; the
 * others need only a fresh game.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Tests.Triggers;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class TutorialTests : FreshGame
{
    [Fact]
    public void Messages_come_one_at_a_time_each_dismissed_by_its_own_step_and_the_next_three_seconds_later()
    {
        var panel = Engine.Create("Panel");
        var messages = new SceneObject?[] { Engine.Create("One"), Engine.Create("Two") };
        var tutorial = Engine.Create("Tutorial").AddComponent<GameTutorial>(t => { t.Instruction = messages; t.MsgPanel = panel; });
        Host.Step();
        Assert.True(messages[0]!.ActiveSelf);
        Assert.False(messages[1]!.ActiveSelf);
        Assert.Equal(1, tutorial.x);

        // Step numbers count from 1 while the array counts from 0. A call for step 2 while the
        // first message is up must leave that message alone.
        tutorial.ShowInstruction(2);
        Assert.True(messages[0]!.ActiveSelf);
        tutorial.ShowInstruction(1);
        Assert.False(messages[0]!.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        // Made during the pause, before the second message is up, so it must not count as
        // dismissing it: the message still has to appear on time.
        tutorial.ShowInstruction(2);
        // 2.9 seconds is still too early and 3.1 in all is late enough, which places the delay at
        // 3 seconds to within a tenth on either side.
        Host.StepSeconds(2.9f);
        Assert.False(messages[1]!.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.True(messages[1]!.ActiveSelf);
        Assert.True(panel.ActiveSelf);

        // The last message also has its pause: the tutorial is checked as over after 3.1 seconds,
        // with no further message and the panel hidden.
        tutorial.ShowInstruction(2);
        Host.StepSeconds(3.1f);
        Assert.True(tutorial.IsOver);
        Assert.False(panel.ActiveSelf);
        Assert.False(messages[1]!.ActiveSelf);
    }
}

public class CutSceneTests : LevelFixture
{
    [Fact]
    public void The_car_is_held_for_the_nine_seconds_of_the_cut_scene_while_the_clock_runs_then_drives_again()
    {
        var gc = Start(0, Props(time: 60));
        var driving = Car.AddComponent<VehicleController>();
        var mainCamera = Engine.Create("Main Camera");
        var cutCamera = Engine.Create("Cut Camera");
        // The cut camera and the timeline start switched off, so finding them on later shows that
        // the trigger did it.
        cutCamera.SetActive(false);
        Car.AddComponent<ParticleHolder>(p => { p.mainCamera = mainCamera; p.cutSceneCamera = cutCamera; });
        Engine.Vehicles.SetActivePlayerVehicle(driving);
        var timeline = Engine.Create("Sweep");
        timeline.SetActive(false);
        var figure = Engine.Create("Marshal");
        var trigger = Engine.Create("Cut Scene");
        trigger.Transform.Position = new Vector3(0, 0, 20);
        var place = Engine.Create("Car Place", trigger);
        // The place is a child of the trigger but is set in world coordinates: Z 24, 4 beyond the
        // trigger's centre.
        place.Transform.Position = new Vector3(0, 0.1f, 24);
        // The box covers Z 18 to 22 and Y 0 to 3, so a car put at Z 20 is inside it and one moved
        // to Z 24 is outside.
        trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 3, 4); c.Center = new Vector3(0, 1.5f, 0); });
        var cut = trigger.AddComponent<CutScenePlay>(c => { c.CutScene01CarPosition = place.Transform; c.cutSceneTimeline = timeline; c.men01 = figure; });
        Wait(1f);
        string clockBefore = gc.levelTime;

        // The car arrives with speed, so its Z staying at 24 to one decimal shows that it is held
        // as well as moved.
        CarBody.Velocity = new Vector3(0, 0, 5);
        CarBody.Position = new Vector3(0, 0.1f, 20);
        Host.Step(2);
        Assert.False(driving.CanControl);
        Assert.Equal(24f, CarBody.Position.Z, 1);
        Assert.True(cutCamera.ActiveSelf);
        Assert.False(mainCamera.ActiveSelf);
        Assert.True(timeline.ActiveSelf);
        // 8.8 seconds is inside the hold and 9.1 is past it, which brackets the nine seconds.
        Wait(8.8f);
        Assert.False(driving.CanControl);
        Assert.NotEqual(clockBefore, gc.levelTime);
        Wait(0.3f);
        Assert.True(driving.CanControl);
        Assert.True(cut.flag);
        Assert.False(figure.ActiveSelf);
        Assert.True(mainCamera.ActiveSelf);
        Assert.False(cutCamera.ActiveSelf);

        // through the trigger again: no second cut scene
        CarBody.Position = new Vector3(0, 0.1f, 20);
        Host.Step(2);
        Assert.True(driving.CanControl);
    }
}

public class ScenePropTests : FreshGame
{
    [Fact]
    public void Only_the_selected_levels_object_is_shown_and_a_short_list_shows_none_beyond_its_end()
    {
        var objects = new List<SceneObject?> { Engine.Create("L1"), Engine.Create("L2"), Engine.Create("L3") };
        // The selected level is an index from 0, so 1 shows the second object.
        GameManager.Instance.selectedCarLevel = 1;
        var control = Engine.Create("Levels").AddComponent<GameControl>(g => g.newLevelsList = objects);
        Host.Step();
        Assert.Equal([false, true, false], objects.Select(o => o!.ActiveSelf));
        // Index 5 lies past the three objects. SpawnLevel must then hide the one shown before and
        // must not throw.
        GameManager.Instance.selectedCarLevel = 5;
        control.SpawnLevel();
        Assert.All(objects, o => Assert.False(o!.ActiveSelf));
    }

    [Fact]
    public void The_mini_map_follows_the_player_across_the_ground_only()
    {
        var player = Engine.Create("Car");
        // The map is given no reference to the car, so the player tag is what links the two.
        player.Tag = Tags.playerTag;
        player.Transform.Position = new Vector3(5, 0, 5);
        var map = Engine.Create("Mini Map");
        map.Transform.Position = new Vector3(0, 80, 0);
        map.AddComponent<MiniMap>();
        Host.Step();
        // Only the height changes here, and the map must not move at all.
        player.Transform.Position = new Vector3(5, 7, 5);
        Host.Step();
        Assert.Equal(new Vector3(0, 80, 0), map.Transform.Position);
        player.Transform.Position = new Vector3(8, 7, 1);
        Host.Step();
        // The map adds the player's ground movement to its own position and does not centre on the
        // player: from (5, 5) to (8, 1) is +3 in X and -4 in Z, with the height kept at 80.
        Assert.Equal(new Vector3(3, 80, -4), map.Transform.Position);
    }

    [Fact]
    public void A_driver_limb_points_at_its_target()
    {
        var figure = Engine.Create("Driver");
        // The arm is named with BodyIK's own constant and is not handed to the component, which is
        // given only the target.
        var arm = Engine.Create(BodyIK.RightArm, figure);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var wheel = Engine.Create("Wheel Grip");
        // The grip is level with the arm and 1 ahead of it, so the expected direction is exactly
        // +Z. A dot product of 1 means the two directions agree.
        wheel.Transform.Position = new Vector3(0, 1, 1);
        figure.AddComponent<BodyIK>(b => b.IK_rightHandTarget = wheel.Transform);
        Host.Step();
        // the limb hangs along its -Y: after the pose pass that points at the grip
        var down = Vector3.Transform(-Vector3.UnitY, arm.Transform.Rotation);
        Assert.Equal(1f, Vector3.Dot(down, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_scrolling_texture_moves_with_game_time()
    {
        var strip = Engine.Create("Arrows");
        var r = strip.AddComponent<MeshRenderer>();
        strip.AddComponent<OffsetMover>(m => m.moveSpeed = 0.25f);
        Host.StepSeconds(1f);
        // 0.25 a second for one second gives 0.25; the range leaves room for a few frames more or
        // less.
        Assert.InRange(r.TextureOffset.X, 0.2f, 0.3f);
        Assert.Equal(0f, r.TextureOffset.Y);
    }
}

/*
 * Plays levels 1 and 3 with the physics running and checks what the parking bay, the level
 * controller and the grade card make of the car's moves. StartLevel hands each test these objects,
 * and PutCar sets the car down at a chosen pose and waits. Where driving matters, the tests hold W
 * on the scripted input instead.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

/// <summary>The first level's bay, judged: only a real parking ends the level.</summary>
public class ParkingInLevelTests : FreshGame
{

    private (TVL_GameController Gc, VehicleController Car, ParkingBay Bay) StartLevel(int number)
    {
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        Host.StepSeconds(0.8f);
        return (gc, Engine.Vehicles.ActivePlayerVehicle!, Engine.FindComponent<ParkingBay>()!);
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis. The car is set 5 cm above the point, stopped,
    /// and given 3 s to settle and be judged.
    /// </summary>
    private void PutCar(VehicleController car, Vector3 at, float yaw)
    {
        car.Transform.Position = at + new Vector3(0, 0.05f, 0);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        car.StopDead();
        Host.StepSeconds(3f);
    }

    [Fact]
    public void Holding_the_throttle_through_the_bay_completes_nothing()
    {
        var (gc, _, bay) = StartLevel(1);
        var keys = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        keys.Press(Key.W);
        Host.StepSeconds(14f);
        keys.Release(Key.W);
        Host.StepSeconds(3f);
        Assert.False(gc.isLevelcompleted);
        Assert.False(bay.Live);
    }

    [Fact]
    public void Stopping_across_the_bay_completes_nothing_and_parking_in_it_completes_with_a_grade_on_the_panel()
    {
        var (gc, car, bay) = StartLevel(1);
        var middle = bay.Transform.Position;
        PutCar(car, middle, 90);
        Assert.False(gc.isLevelcompleted);
        // a short car fits across this wide bay, but crosswise is no parking
        Assert.Contains(bay.Latest!.Value.Fault, new[] { ParkingFault.OverTheLine, ParkingFault.Skewed });

        // A small offset and a 4 degree turn still complete the level but earn Silver, and the
        // turn comes back in the card's missed text.
        PutCar(car, middle + new Vector3(0.3f, 0, 0.2f), 4);
        Host.StepSeconds(3f);
        Assert.True(gc.isLevelcompleted);
        var card = Engine.FindComponent<ParkingGradeCard>()!;
        Assert.Equal(ParkingMedal.Silver, card.Shown!.Medal);
        Assert.Contains("4° off", card.Missed!.Text);
        // The accuracy on the card must also be the one recorded for level 1.
        Assert.Equal(card.Shown.Accuracy, ParkingRecords.Best(1)!.accuracy);
    }

    [Fact]
    public void A_car_run_into_a_lamp_post_is_not_held_by_it_and_backs_away()
    {
        var (gc, car, _) = StartLevel(3);
        // the lamp post at (-12, 30), 0.6 m left of the car's middle
        PutCar(car, new Vector3(-12.6f, 0, 22f), 0);
        var keys = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        keys.Press(Key.W);
        Host.StepSeconds(6f);
        keys.Release(Key.W);
        float stoppedAt = car.Transform.Position.Z;
        // At yaw 0 the car faces +Z and starts 8 m short of the post at z 30, so staying below 29
        // means it was stopped.
        Assert.True(stoppedAt < 29f, "the post stops the car");
        // After this call W is expected to drive the car backwards, which the last check reads as
        // a smaller Z.
        gc.Forward();
        Host.StepSeconds(0.5f);
        keys.Press(Key.W);
        Host.StepSeconds(2.5f);
        keys.Release(Key.W);
        Assert.True(car.Transform.Position.Z < stoppedAt - 1.5f, $"backed away to {car.Transform.Position}");
    }
}

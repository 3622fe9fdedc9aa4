/*
 * Checks the brake button and the passenger stops with cars from the vehicle factory. Both work by
 * raising the drag of the car's body and later giving back the value it had, so the tests set a
 * recognisable drag first and compare it at each stage. Cars are put in place by setting body
 * positions, after which a few steps let the triggers respond, and timed waits then check when a
 * car is released.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>Real cars of the vehicle package on flat ground.</summary>
public class CarsOnGround : FreshGame
{
    /// <summary>
    /// The ground box is 1 m thick and centred at -0.5, which puts its top at height 0, the level
    /// the cars' start heights are measured from.
    /// </summary>
    public CarsOnGround()
    {
        var ground = Engine.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
    }

    /// <summary>
    /// The player tag is set here only for player cars, while the same choice is passed on to the
    /// factory.
    /// </summary>
    public SceneObject Car(Vector3 at, bool player = true)
    {
        var car = VehicleFactory.Spawn(Engine, VehiclePresets.Sedan, at, player: player);
        if (player) car.Tag = Tags.playerTag;
        return car;
    }

    public void Wait(float seconds) => Host.StepSeconds(seconds);
}

/// <summary>
/// Each test gives the new brake 1.2 s of running time before it is pressed.
/// </summary>
public class BrakeTests : CarsOnGround
{
    [Fact]
    public void The_brake_holds_the_active_player_car_and_gives_back_its_own_drag()
    {
        var first = Car(new Vector3(-10, 0.1f, 0));
        var second = Car(new Vector3(10, 0.1f, 0));
        first.GetComponent<RigidBody>()!.Drag = 0.3f;
        second.GetComponent<RigidBody>()!.Drag = 0.1f;
        // The second car is made active before the brake is created, so the brake has to go by the
        // active vehicle and not by the first one spawned.
        Engine.Vehicles.SetActivePlayerVehicle(second.GetComponent<VehicleController>()!);
        var brake = Engine.Create("Brake Button").AddComponent<Brake>();
        Wait(1.2f);

        brake.BrakeDown();
        Assert.True(GameManager.Instance.isBrake);
        Assert.Equal(Brake.HeldDrag, second.GetComponent<RigidBody>()!.Drag);
        // The two cars have different drags, so braking the wrong car, or giving back the other
        // one's value, would show up.
        Assert.Equal(0.3f, first.GetComponent<RigidBody>()!.Drag);
        brake.BrakeUp();
        Assert.False(GameManager.Instance.isBrake);
        Assert.Equal(0.1f, second.GetComponent<RigidBody>()!.Drag);
    }

    [Fact]
    public void Without_a_car_the_brake_is_only_a_flag()
    {
        var brake = Engine.Create("Brake Button").AddComponent<Brake>();
        Wait(1.2f);
        // Pressing and releasing must work with no body to act on: the flag still goes on and off
        // and nothing is thrown.
        brake.BrakeDown();
        Assert.True(GameManager.Instance.isBrake);
        Assert.Null(brake.rb);
        brake.BrakeUp();
        Assert.False(GameManager.Instance.isBrake);
    }
}

public class PassengerStopTests : CarsOnGround
{
    /// <summary>
    /// Set by Stop, so anything that uses Body, DriveIn or the car as a parent has to come after
    /// that call.
    /// </summary>
    private SceneObject _car = null!;
    private RigidBody Body => _car.GetComponent<RigidBody>()!;

    /// <summary>A stop 20 m ahead whose parking place is 1 m further on; the car starts at the origin facing it.</summary>
    private PickDropPassenger Stop(bool pick, bool drop = false, SceneObject? passenger = null)
    {
        // The drag of 0.05 is the car's own value, and seeing it again is how the tests recognise
        // a released car. The marker is created before the parking place so that it is the stop's
        // first child, which the pick-up test looks up by index. The trigger reaches from z 18 to
        // 22 and so contains the parking place at 21.
        _car = Car(new Vector3(0, 0.1f, 0));
        Body.Drag = 0.05f;
        var stop = Engine.Create("Stop");
        stop.Transform.Position = new Vector3(0, 0, 20);
        Engine.Create("Marker", stop);
        var place = Engine.Create("Car Position", stop);
        place.Transform.Position = new Vector3(0, 0.1f, 21);
        stop.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 3, 4); c.Center = new Vector3(0, 1.5f, 0); });
        var p = stop.AddComponent<PickDropPassenger>(s => { s.isPick = pick; s.isDrop = drop; s.CarPosition = place.Transform; s.Passenger = passenger; });
        Host.Step();
        return p;
    }

    private static SceneObject Figure(Engine engine, string name, SceneObject? parent = null)
    {
        var f = engine.Create(name, parent);
        f.AddComponent<Animator>(a => a.AddState("Stand"));
        return f;
    }

    /// <summary>
    /// Places the car in the middle of the trigger instead of driving it there; the two steps let
    /// the entry be noticed and handled.
    /// </summary>
    private void DriveIn()
    {
        Body.Position = new Vector3(0, 0.1f, 20);
        Host.Step(2);
    }

    [Fact]
    public void A_pick_up_holds_the_car_on_its_place_and_lets_it_go_with_the_passenger_seated_once_only()
    {
        var waiting = Figure(Engine, "Passenger");
        waiting.Transform.Position = new Vector3(3, 0, 21);
        var stop = Stop(pick: true, drop: true, passenger: waiting);
        var seat = Engine.Create(PickDropPassenger.SeatPrefix + "1", _car);
        seat.Transform.LocalPosition = new Vector3(-0.4f, 0.5f, 0);
        // the body and its parking-sensor box enter in one step: one arrival only
        var sensor = Engine.Create("Sensor", _car);
        sensor.Tag = Tags.playerTag;
        sensor.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 5));
        DriveIn();

        // The car was put at z 20, so reading 21 proves that the stop moved it onto its parking
        // place.
        Assert.Equal(21f, Body.Position.Z, 1);
        Assert.Equal(PickDropPassenger.HoldDrag, Body.Drag);
        Assert.False(stop.Object.Children[0].ActiveSelf);
        Assert.True(waiting.GetComponent<Animator>()!.GetBool(PickDropPassenger.PickParameter));
        // Together the two waits pin the release down: the car is still held after 3.3 s and free
        // by 3.7 s.
        Wait(3.3f);
        Assert.Equal(PickDropPassenger.HoldDrag, Body.Drag);
        Wait(0.4f);
        Assert.Equal(0.05f, Body.Drag);
        Assert.Same(seat, waiting.Parent);
        // A zero local position means the passenger sits exactly on the seat, wherever the car is.
        Assert.Equal(Vector3.Zero, waiting.Transform.LocalPosition);

        // back through the stop: nothing happens any more
        Body.Position = new Vector3(0, 0.1f, 10);
        Host.Step(2);
        // The car was taken out to z 10 first, so this is a real second entry. Although the stop
        // is marked for drop as well as pick, it must not hold the car again.
        DriveIn();
        Assert.Equal(0.05f, Body.Drag);
    }

    [Fact]
    public void A_drop_off_lets_every_figure_off_two_seconds_apart_then_releases_the_car()
    {
        var stop = Stop(pick: false, drop: true);
        // The riders are children of the car, which is where the stop finds them, and they are
        // served in the order they were created.
        var a = Figure(Engine, "Rider A", _car).GetComponent<Animator>()!;
        var b = Figure(Engine, "Rider B", _car).GetComponent<Animator>()!;
        // Rider A starts out as if picked up earlier, so the test can see that dropping off also
        // clears the pick flag.
        a.SetBool(PickDropPassenger.PickParameter, true);
        Host.Step();
        DriveIn();
        Assert.True(a.GetBool(PickDropPassenger.DropParameter));
        Assert.False(a.GetBool(PickDropPassenger.PickParameter));
        Assert.False(b.GetBool(PickDropPassenger.DropParameter));
        // The extra 0.05 s keeps the check clear of the exact 2 s mark. B's turn comes here, and
        // the car stays held for another 2 s, so two riders cost about 4 s in all.
        Wait(2.05f);
        Assert.True(b.GetBool(PickDropPassenger.DropParameter));
        Assert.Equal(PickDropPassenger.HoldDrag, Body.Drag);
        Wait(2f);
        Assert.Equal(0.05f, Body.Drag);
        Assert.Equal(2, stop._PlayerChildAnimator.Length);
    }

    [Fact]
    public void A_drop_off_with_nobody_aboard_lets_the_car_go_at_once()
    {
        Stop(pick: false, drop: true);
        DriveIn();
        // No rider means no 2 s turn to wait for, so the car has its own drag back within the two
        // steps of DriveIn.
        Assert.Equal(0.05f, Body.Drag);
    }
}

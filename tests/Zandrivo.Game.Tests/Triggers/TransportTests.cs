/*
 * Plays through levels in which one car follows another off or onto a transport, and one in which
 * a truck is parked, using real vehicles in a stepped engine. A setup method or the test itself
 * starts the level, builds cars, marker objects and trigger volumes, and links them to the
 * component under test. The test then places a car inside a volume and steps time, checking state
 * shortly before and after a change is due, so the waits add up to a timeline. Engine, Host and
 * Controller come from the base fixture and are shared with the helpers, which is why Start runs
 * before objects are created.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>Two real drivable cars for the levels where one car follows the other.</summary>
public abstract class TransportFixture : TriggerFixture
{
    /// <summary>
    /// The car is switched off while it is assembled and gets its requested state as the last step,
    /// so its position, vehicle parts and player tag are in place by the time it becomes active. A
    /// car made with active false is complete too, and waits for the level to switch it on.
    /// </summary>
    protected SceneObject NewCar(string name, Vector3 at, bool active = true)
    {
        var car = Engine.Create(name);
        car.SetActive(false);
        car.Transform.Position = at;
        VehicleFactory.Build(car, VehiclePresets.Hatchback);
        car.Tag = Tags.playerTag;
        car.SetActive(active);
        return car;
    }

    /// <summary>Puts <paramref name="car"/> at <paramref name="at"/>, standing still, and lets the physics notice.</summary>
    protected void Put(SceneObject car, Vector3 at, int frames = 3)
    {
        // The speed is cleared before the move, otherwise the car would carry its old motion into
        // the frames that follow and could roll out of a volume. An object without a rigid body is
        // simply moved.
        if (car.GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        car.Transform.Position = at;
        Host.Step(frames);
    }

    /// <summary>
    /// A bare object whose active flag is what the tests look at. It starts inactive unless asked
    /// otherwise, so a later active flag shows that the level switched it on.
    /// </summary>
    protected SceneObject Marker(string name, bool active = false)
    {
        var o = Engine.Create(name);
        o.SetActive(active);
        return o;
    }
}

public class UnloadingTests : TransportFixture
{
    /// <summary>
    /// Builds the level with car 1 in play and car 2 waiting inactive, 10 units further along Z.
    /// That start position matters later, as the reset point is expected to move to it.
    /// </summary>
    private (ParkingLevelFromTruck Level, SceneObject Car1, SceneObject Car2) Unloading()
    {
        Start(0, Props());
        var car1 = NewCar("Car 1", new Vector3(-20, 0.05f, 0));
        var car2 = NewCar("Car 2", new Vector3(-20, 0.05f, 10), active: false);
        var level = Engine.Create("Unloading").AddComponent<ParkingLevelFromTruck>(l =>
        {
            l.car1 = car1;
            l.car2 = car2;
            // The markers start in the opposite state to the one expected after start-up: the
            // dummy is off and should come on, while the second arrows are on and should go off. A
            // level that did nothing would fail the first assertions.
            l.car1Dummy = Marker("Car 2 On The Truck");
            l.arrows1 = Marker("Arrows 1");
            l.arrows2 = Marker("Arrows 2", active: true);
            l.parkingParticles1 = Marker("Highlight 1");
            l.parkingParticles2 = Marker("Highlight 2");
        });
        level.CP1 = Volume("Spot 1", new Vector3(20, 0, 0));
        level.CP2 = Volume("Spot 2", new Vector3(20, 0, 20));
        // The level and its spots refer to each other, so the level exists first, then the
        // volumes, and the parking components come last with the finished level in hand.
        level.CP1.AddComponent<ParkingFromTruck>(p => { p.levelScr = level; p.particleSystem = Marker("Effect 1"); });
        level.CP2.AddComponent<ParkingFromTruck>(p => { p.levelScr = level; p.particleSystem = Marker("Effect 2"); });
        // Lets the level and both spots start before a car is moved, so the tests begin from the
        // state the level has set up.
        Wait(0.6f);
        return (level, car1, car2);
    }

    /// <summary>
    /// Follows both cars on one timeline. Car 1 is held within 0.2 s of arriving, car 2 is out by
    /// about 2.9 s and is the player's by about 3.2 s. After car 2 parks, completion falls between
    /// about 2.8 s and 3.2 s.
    /// </summary>
    [Fact]
    public void The_first_car_parks_once_and_the_second_becomes_the_players_with_the_gear_it_had()
    {
        var (level, car1, car2) = Unloading();
        var gc = Controller;
        Assert.True(level.car1Dummy!.ActiveSelf);
        Assert.False(level.CP2!.ActiveSelf);
        Assert.False(level.arrows2!.ActiveSelf);
        bool forwardBefore = gc.isForward;

        Put(car1, new Vector3(20, 0.05f, 0));
        Wait(0.2f);
        Assert.True(car1.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(car1.GetComponent<VehicleController>()!.Enabled);
        Assert.False(level.car1Dummy.ActiveSelf);
        // the finished spot's highlight shrinks away but stays active
        Assert.True(level.parkingParticles1!.ActiveSelf);
        Assert.Equal(Vector3.Zero, level.parkingParticles1.Transform.LocalScale);
        Assert.False(car2.ActiveSelf);

        // a second visit to the first spot changes nothing
        Put(car1, new Vector3(20, 0.05f, 0));
        // Together with the 0.2 s above this makes about 2.9 s since the first arrival. A sequence
        // restarted by the second visit would still be running behind that time.
        Wait(2.7f);
        Assert.True(car2.ActiveSelf);
        Assert.True(level.CP2.ActiveSelf);
        Assert.Equal(new Vector3(-20, 0.05f, 10), gc.reset!.Position);
        Wait(0.3f);
        // The count is 1 although car 1 was put on the spot twice, so the repeat visit was not
        // counted.
        Assert.Equal(1, level.vehiclesParked);
        Assert.Same(car2.GetComponent<VehicleController>(), Engine.Vehicles.ActivePlayerVehicle);
        Assert.Equal(forwardBefore, gc.isForward);
        var driven = Engine.Vehicles.ActivePlayerVehicle!;
        // A gear change takes time, so when the controls are set to reverse, a car still changing
        // gear is accepted as well as one already in reverse. When they are set to forward,
        // neither may be true.
        Assert.Equal(!gc.isForward, driven.InReverse || driven.ChangingGear);

        // the reset button now brings the second car back to its own start
        Put(car2, new Vector3(-5, 0.05f, 30));
        // Car 2 was moved well away from both spots first, so ending at its start position can
        // come from the reset alone.
        gc.ResetPosition();
        Assert.Equal(new Vector3(-20, 0.05f, 10), car2.Transform.Position);

        Put(car2, new Vector3(20, 0.05f, 20));
        Wait(2.8f);
        Assert.False(gc.isLevelcompleted);
        Wait(0.4f);
        Assert.True(gc.isLevelcompleted);
        Assert.True(car2.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_failure_before_the_last_car_is_parked_wins()
    {
        var (level, car1, car2) = Unloading();
        Put(car1, new Vector3(20, 0.05f, 0));
        // The sum of the waits in the test above (0.2 + 2.7 + 0.3), after which car 2 is the
        // player's car.
        Wait(3.2f);
        Put(car2, new Vector3(20, 0.05f, 20));
        Controller.LevelFailed();
        // Longer than the 3.2 s or so in which parking car 2 would otherwise complete the level,
        // so a late completion would be caught.
        Wait(4f);
        Assert.True(Controller.isLevelFailed);
        Assert.False(Controller.isLevelcompleted);
    }

    /// <summary>
    /// The stranger is built exactly like a player car and differs by its tag, so the tag is what
    /// the spot must go by. The wait outlasts the whole first-car sequence, and the enabled
    /// collider shows that the spot has not been used up.
    /// </summary>
    [Fact]
    public void A_vehicle_that_is_not_the_players_does_nothing_at_a_spot()
    {
        var (level, _, _) = Unloading();
        var other = NewCar("Stranger", new Vector3(-40, 0.05f, 0));
        other.Tag = "Untagged";
        Put(other, new Vector3(20, 0.05f, 0));
        Wait(3.5f);
        Assert.Equal(0, level.vehiclesParked);
        Assert.True(level.CP1!.GetComponent<Collider>()!.Enabled);
    }
}

public class LoadingTests : TransportFixture
{
    /// <summary>
    /// Mirrors the unloading setup, with parking places in the truck. The loaded-car markers start
    /// active so that hiding them at start-up can be seen.
    /// </summary>
    private (ParkingLevelInTruck Level, SceneObject Car1, SceneObject Car2) Loading()
    {
        Start(0, Props());
        var car1 = NewCar("Car 1", new Vector3(-20, 0.05f, 0));
        var car2 = NewCar("Car 2", new Vector3(-20, 0.05f, 10), active: false);
        var level = Engine.Create("Loading").AddComponent<ParkingLevelInTruck>(l =>
        {
            l.car1 = car1;
            l.car2 = car2;
            l.parkedCar1 = Marker("Loaded 1", active: true);
            l.parkedCar2 = Marker("Loaded 2", active: true);
            l.parkingParticles1 = Marker("Highlight 1");
            l.parkingParticles2 = Marker("Highlight 2");
        });
        level.CP1 = Volume("Place 1", new Vector3(20, 0, 0));
        level.CP2 = Volume("Place 2", new Vector3(20, 0, 20));
        level.CP1.AddComponent<ParkingInTruck>(p => p.levelScr = level);
        level.CP2.AddComponent<ParkingInTruck>(p => p.levelScr = level);
        Wait(0.6f);
        return (level, car1, car2);
    }

    /// <summary>
    /// Car 1 stays visible at 0.4 s and is replaced by its loaded marker by 0.6 s. Car 2 is out by
    /// 1.8 s and the count has risen by 2.1 s. The second car completes the level between 2.3 s and
    /// 2.7 s after it arrives.
    /// </summary>
    [Fact]
    public void Both_cars_go_in_on_their_timeline_and_the_reset_point_stays()
    {
        var (level, car1, car2) = Loading();
        var gc = Controller;
        Assert.False(level.parkedCar1!.ActiveSelf);
        // Taken before car 1 parks and compared after car 2 takes over. Unlike unloading, this
        // level must leave the reset point where it was.
        var resetBefore = gc.reset!.Position;

        Put(car1, new Vector3(20, 0.05f, 0));
        Wait(0.4f);
        Assert.True(car1.ActiveSelf);
        Wait(0.2f);
        Assert.False(car1.ActiveSelf);
        Assert.True(level.parkedCar1.ActiveSelf);
        Wait(1.2f);
        Assert.True(car2.ActiveSelf);
        Wait(0.3f);
        Assert.Equal(1, level.vehiclesParked);
        Assert.Same(car2.GetComponent<VehicleController>(), Engine.Vehicles.ActivePlayerVehicle);
        Assert.Equal(resetBefore, gc.reset.Position);

        Put(car2, new Vector3(20, 0.05f, 20));
        Wait(2.3f);
        Assert.False(gc.isLevelcompleted);
        Assert.True(level.parkedCar2!.ActiveSelf);
        Wait(0.4f);
        Assert.True(gc.isLevelcompleted);
    }

    /// <summary>
    /// Three frames pass between arrival and pause, enough for the sequence to begin. The pause
    /// then lasts longer than the whole sequence, so one timed by the real clock would run through
    /// it.
    /// </summary>
    [Fact]
    public void A_pause_holds_the_sequence_for_as_long_as_it_lasts()
    {
        var (level, car1, car2) = Loading();
        Put(car1, new Vector3(20, 0.05f, 0));
        Controller.PauseGame();
        Wait(5f);
        Assert.True(car1.ActiveSelf);
        Assert.False(car2.ActiveSelf);
        Controller.ResumeGame();
        // Slightly more than the 2.1 s the sequence needs without a pause, so it has to go on
        // after resuming with no further delay.
        Wait(2.2f);
        Assert.True(car2.ActiveSelf);
        Assert.Equal(1, level.vehiclesParked);
    }
}

public class TruckParkTests : TransportFixture
{
    /// <summary>
    /// The car is settled on its place in steps: within 0.1 of it and braked by drag after 0.55 s,
    /// kinematic by 0.85 s, and the level complete by 2.85 s but not before the hold.
    /// </summary>
    [Fact]
    public void The_truck_is_set_on_its_place_held_and_the_level_completes()
    {
        var gc = Start(0, Props());
        var place = Engine.Create("Truck Place");
        // The place lies about 1.4 units from where the car is put, so being within 0.1 of it
        // later proves that the car was moved there.
        place.Transform.SetPose(new Vector3(21, 0.05f, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var marker = Marker("Place Marker", active: true);
        var trigger = Volume("Truck Park", new Vector3(20, 0, 0), size: new Vector3(6, 3, 6));
        trigger.AddComponent<Level13>(l => { l.player = Car; l.truckParkedPOS = place; l.parkingAnimObj = marker; });
        Wait(0.6f);
        // One frame is enough to set off the trigger, and keeps the waits below close to the true
        // time since arrival.
        DriveTo(new Vector3(20, 0.05f, 0), 1);
        Assert.False(marker.ActiveSelf);
        Wait(0.55f);
        Assert.True(Vector3.Distance(place.Transform.Position, Car.Transform.Position) < 0.1f);
        Assert.Equal(5f, CarBody.Drag);
        Wait(0.3f);
        Assert.True(CarBody.IsKinematic);
        Assert.False(gc.isLevelcompleted);
        Wait(2f);
        Assert.True(gc.isLevelcompleted);
    }
}

public class CarCarrierTests : TransportFixture
{
    /// <summary>
    /// Makes an animator with two states and one transition, fired by the named trigger. The object
    /// is inactive until the states and the transition exist, so the animator does not run half
    /// built.
    /// </summary>
    private Animator Deck(string name, string from, string to, string trigger)
    {
        var o = Marker(name);
        var a = o.AddComponent<Animator>();
        a.AddState(from);
        a.AddState(to).Move("", new Vector3(0, 2, 0), 1f);
        a.AddTransition(from, to, trigger);
        o.SetActive(true);
        return a;
    }

    /// <summary>
    /// Each car swaps with a standing dummy as soon as it enters its trigger. Car 1 raises the
    /// upper deck and hands over to car 2 within about 2.6 s. Car 2 lowers the lower deck, the
    /// carrier is departing about 1.7 s later, and the level completes during the 4.1 s after that.
    /// </summary>
    [Fact]
    public void The_upper_deck_goes_up_the_second_car_comes_and_the_carrier_leaves_with_the_level_complete()
    {
        var gc = Start(0, Props());
        var car1 = NewCar("Car 1", new Vector3(-20, 0.05f, 0));
        var car2 = NewCar("Car 2", new Vector3(-20, 0.05f, 10), active: false);
        var chase = Marker("Car Camera", active: true);
        var truckCam = Marker("Carrier Camera").AddComponent<Camera>();
        var upper = Deck("Upper Deck", "Lowered", CarrierTimeline.UpperRaised, "up");
        var lower = Deck("Lower Deck", "Level", CarrierTimeline.LowerLowered, "Down");
        var carrierObject = Marker("Carrier");
        var carrier = carrierObject.AddComponent<Animator>();
        carrier.AddState("Parked");
        // No transition leads to this state, so the carrier reaches it when something plays it
        // directly, not through an animator trigger.
        carrier.AddState(CarrierTimeline.Departing).Move("", new Vector3(0, 0, 80), 3f);
        carrierObject.SetActive(true);
        var first = Volume("Upper Trigger", new Vector3(20, 0, 0));
        first.Tag = TransportTruckPark.FirstAnimTag;
        var second = Volume("Lower Trigger", new Vector3(20, 0, 20));
        second.Tag = TransportTruckPark.SecondAnimTag;
        // The second trigger starts off, which makes its switching on by the first car visible.
        second.SetActive(false);
        var dummy1 = Marker("Standing Car 1");
        var dummy2 = Marker("Standing Car 2");
        // Both triggers get the same references apart from the dummy car, so each can swap the
        // cameras and the two trigger objects. Their tags, set above, differ as well.
        foreach (var (deck, dummy) in new[] { (first, dummy1), (second, dummy2) })
            deck.AddComponent<TransportTruckPark>(t =>
            {
                t.DummyCar = dummy; t.carCam = chase; t.TruckCamView = truckCam; t.upperStand = upper; t.lowerStand = lower;
                t.firstAnimCollider = first; t.secondAnimCollider = second;
            });
        Engine.Create("Timeline").AddComponent<CarrierTimeline>(t =>
        {
            t.secondCar = car2; t.carCam = chase; t.truckCam = truckCam.Object; t.upperStand = upper; t.lowerStand = lower; t.carrier = carrier;
        });
        Wait(0.6f);

        Put(car1, new Vector3(20, 0.05f, 0));
        // The swap of car, camera and trigger is checked after the three frames of Put alone, so
        // it may not wait for the deck animation.
        Assert.False(car1.ActiveSelf);
        Assert.True(dummy1.ActiveSelf);
        Assert.False(chase.ActiveSelf);
        Assert.True(truckCam.Object.ActiveSelf);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Host.Step(2);
        Assert.Equal(CarrierTimeline.UpperRaised, upper.CurrentState);
        Wait(2.6f);
        Assert.True(car2.ActiveSelf);
        Assert.True(chase.ActiveSelf);
        Assert.False(truckCam.Object.ActiveSelf);
        Assert.Same(car2.GetComponent<VehicleController>(), Engine.Vehicles.ActivePlayerVehicle);

        Put(car2, new Vector3(20, 0.05f, 20));
        Assert.False(car2.ActiveSelf);
        Assert.True(dummy2.ActiveSelf);
        Host.Step(2);
        Assert.Equal(CarrierTimeline.LowerLowered, lower.CurrentState);
        Wait(1.7f);
        Assert.Equal(CarrierTimeline.Departing, carrier.CurrentState);
        // Departure by itself must not complete the level; completion is expected later, with the
        // carrier well on its way along Z.
        Assert.False(gc.isLevelcompleted);
        Wait(4.1f);
        Assert.True(gc.isLevelcompleted);
        Assert.True(carrierObject.Transform.Position.Z > 20);
    }
}

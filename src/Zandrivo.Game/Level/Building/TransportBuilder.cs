using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The transport levels' places: the truck with its trailer and ramp (cars driven off it or onto it), the car
/// carrier with its two decks, and the truck's marked place at the depot, each with its level script, spots,
/// arrows and highlights. The player's own car (or truck) is handed over by <see cref="TransportCast"/> once the
/// scene's vehicles exist.
/// </summary>
internal static class TransportBuilder
{
    // the trailer, in its own frame: the back of the deck at the origin on the ground, the truck towards +Z
    public const float DeckHeight = 1.1f, DeckWidth = 2.9f, DeckLength = 11.5f, RampLength = 5.5f;

    /// <summary>Where a car stands on the trailer: the slot by the ramp and the one by the truck.</summary>
    public const float RearSlot = 3.0f, FrontSlot = 8.6f;

    // the carrier: a lower floor over the whole trailer and an upper deck over its front part
    public const float CarrierFloor = 1.06f, CarrierLength = 12f, CarrierUpperHeight = 3.3f, CarrierSlot = 8.2f;

    public static void Build(LevelBuildContext c)
    {
        if (c.Level.transport is not { } t) return;
        switch (t.kind)
        {
            case TransportKind.Unload: Unload(c, t); break;
            case TransportKind.Load: Load(c, t); break;
            case TransportKind.Carrier: Carrier(c, t); break;
            case TransportKind.Truck: TruckPark(c, t); break;
        }
    }

    // ---- the truck and trailer ----

    /// <summary>Templates are kept under an inactive holder: copies of them are made when a level script wakes.</summary>
    private static SceneObject Templates(LevelBuildContext c)
    {
        var holder = c.Root.FindChild("Templates") ?? c.Engine.Create("Templates", c.Root);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The truck and its trailer with the ramp down at the back, placed at <paramref name="pose"/>.</summary>
    private static SceneObject TruckAndTrailer(Engine engine, SceneObject parent, PoseData pose, Rgba paint)
    {
        var rig = engine.Create("Truck And Trailer", parent);
        rig.Transform.SetPose(pose.Position, pose.Rotation);
        Trailer(engine, rig, DeckLength, DeckHeight, paint, walls: true);
        Truck(engine, rig, DeckLength + 1.2f, paint);
        return rig;
    }

    /// <summary>A flat trailer: the deck, its side rails, front wall, wheels, ramp and lamps.</summary>
    private static void Trailer(Engine engine, SceneObject rig, float length, float height, Rgba paint, bool walls)
    {
        float w = DeckWidth;
        TransportPieces.Box(engine, rig, "Deck", new Vector3(0, height - 0.15f, length / 2), new Vector3(w, 0.3f, length), TransportPieces.Steel, texture: TextureIds.Concrete, tile: 2f);
        TransportPieces.Box(engine, rig, "Chassis", new Vector3(0, height - 0.45f, length / 2), new Vector3(w * 0.7f, 0.3f, length - 0.4f), TransportPieces.DarkSteel, solid: false);
        foreach (float side in new[] { -1f, 1f })
        {
            // a low rail keeps the wheels on the deck; a painted side skirt under it
            TransportPieces.Box(engine, rig, "Side Rail", new Vector3(side * (w / 2 - 0.06f), height + 0.17f, length / 2), new Vector3(0.12f, 0.34f, length), TransportPieces.Safety);
            TransportPieces.Box(engine, rig, "Side Skirt", new Vector3(side * (w / 2 - 0.02f), height - 0.3f, length / 2), new Vector3(0.05f, 0.5f, length - 0.2f), paint, solid: false);
            foreach (float z in new[] { 2.2f, 3.4f, length - 3.2f, length - 2.0f })
            {
                var wheel = engine.Create("Trailer Wheel", rig);
                wheel.Transform.LocalPosition = new Vector3(side * (w / 2 - 0.35f), 0.48f, z);
                wheel.Transform.LocalScale = new Vector3(0.42f, 0.96f, 0.96f);
                wheel.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Wheel);
            }
            var lamp = engine.Create("Tail Lamp", rig);
            lamp.Transform.LocalPosition = new Vector3(side * (w / 2 - 0.25f), height - 0.35f, -0.02f);
            lamp.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(0.35f, 0.14f, 0.05f); m.Colour = new Rgba(0.9f, 0.1f, 0.08f); m.Emission = new Rgba(1f, 0.1f, 0.05f); m.EmissionStrength = 0.8f; });
        }
        if (walls) TransportPieces.Box(engine, rig, "Front Wall", new Vector3(0, height + 0.7f, length - 0.1f), new Vector3(w, 1.4f, 0.2f), paint);
        TransportPieces.Ramp(engine, rig, "Ramp", new Vector3(0, height, 0), w, RampLength, height, TransportPieces.Steel);
        // the drawbar to the truck
        TransportPieces.Box(engine, rig, "Drawbar", new Vector3(0, 0.7f, length + 0.6f), new Vector3(0.25f, 0.2f, 1.4f), TransportPieces.DarkSteel, solid: false);
    }

    /// <summary>The towing truck standing at <paramref name="rearAt"/> along +Z (its back end there), solid so nobody drives through it.</summary>
    private static void Truck(Engine engine, SceneObject rig, float rearAt, Rgba paint)
    {
        var shape = MeshIds.Vehicles[MeshIds.Truck];
        TransportPieces.StandingVehicle(engine, rig, "Truck", MeshIds.Truck, paint, new Vector3(0, 0, rearAt + shape.Length / 2), Quaternion.Identity, solid: true);
    }

    // ---- unloading ----

    private static void Unload(LevelBuildContext c, TransportData t)
    {
        var engine = c.Engine;
        var env = TruckAndTrailer(engine, Templates(c), t.truck!, TruckPaint(c.Level));
        var second = t.secondCar!;
        var level = engine.Create("Unloading", c.Root);
        var script = level.AddComponent<ParkingLevelFromTruck>();
        script.Env = env;
        script.car1Dummy = TransportPieces.StandingCar(engine, c.Root, "Second Car On The Truck", second.car, second.start.Position + new Vector3(0, 0.05f, 0), second.start.Rotation);
        script.car2 = DrivableCar(c, "Second Car", second);
        script.CP1 = Spot<ParkingFromTruck>(c, "Spot 1", t.spot!, out var glow1, out var effect1);
        script.CP2 = Spot<ParkingFromTruck>(c, "Spot 2", second.spot!, out var glow2, out var effect2);
        script.parkingParticles1 = glow1;
        script.parkingParticles2 = glow2;
        script.arrows1 = TransportPieces.Arrows(engine, c.Root, "Arrows 1", c.Level.guide);
        script.arrows2 = TransportPieces.Arrows(engine, c.Root, "Arrows 2", second.guide);
        script.CP1.GetComponent<ParkingFromTruck>()!.levelScr = script;
        script.CP1.GetComponent<ParkingFromTruck>()!.particleSystem = effect1;
        script.CP2.GetComponent<ParkingFromTruck>()!.levelScr = script;
        script.CP2.GetComponent<ParkingFromTruck>()!.particleSystem = effect2;
    }

    // ---- loading ----

    private static void Load(LevelBuildContext c, TransportData t)
    {
        var engine = c.Engine;
        var truck = t.truck!;
        var env = TruckAndTrailer(engine, Templates(c), truck, TruckPaint(c.Level));
        var second = t.secondCar!;
        var level = engine.Create("Loading", c.Root);
        var script = level.AddComponent<ParkingLevelInTruck>();
        script.Env = env;
        script.car2 = DrivableCar(c, "Second Car", second);
        var front = OnDeck(truck, FrontSlot);
        var rear = OnDeck(truck, RearSlot);
        script.CP1 = Spot<ParkingInTruck>(c, "Place 1", front, out var glow1, out var effect1, onDeck: true);
        script.CP2 = Spot<ParkingInTruck>(c, "Place 2", rear, out var glow2, out var effect2, onDeck: true);
        script.parkingParticles1 = glow1;
        script.parkingParticles2 = glow2;
        script.arrows1 = TransportPieces.Arrows(engine, c.Root, "Arrows 1", c.Level.guide);
        script.arrows2 = TransportPieces.Arrows(engine, c.Root, "Arrows 2", second.guide);
        // the first car's loaded model takes the player's own car's look when the scene hands the car over
        script.parkedCar1 = TransportPieces.StandingCar(engine, c.Root, "Loaded Car 1", 0, front.Position + new Vector3(0, 0.02f, 0), front.Rotation);
        script.parkedCar2 = TransportPieces.StandingCar(engine, c.Root, "Loaded Car 2", second.car, rear.Position + new Vector3(0, 0.02f, 0), rear.Rotation);
        foreach (var (cp, effect) in new[] { (script.CP1, effect1), (script.CP2, effect2) })
        {
            var place = cp.GetComponent<ParkingInTruck>()!;
            place.levelScr = script;
            place.particleSystem = effect;
        }
    }

    /// <summary>A point on the trailer's deck <paramref name="along"/> metres from its back, facing the truck.</summary>
    private static PoseData OnDeck(PoseData truck, float along, float height = DeckHeight)
    {
        var p = truck.Position + Vector3.Transform(new Vector3(0, height, along), truck.Rotation);
        return new PoseData { at = [p.X, p.Y, p.Z], yaw = truck.yaw };
    }

    // ---- the car carrier ----

    private static void Carrier(LevelBuildContext c, TransportData t)
    {
        var engine = c.Engine;
        var pose = t.truck!;
        var second = t.secondCar!;
        var paint = TruckPaint(c.Level);

        var carrierObject = engine.Create("Car Carrier", c.Root);
        carrierObject.Transform.SetPose(pose.Position, pose.Rotation);
        var carrier = carrierObject.AddComponent<Animator>();
        carrier.AddState("Parked");
        carrier.AddState(CarrierTimeline.Departing).Move("", pose.Position + Vector3.Transform(new Vector3(0, 0, 170), pose.Rotation), 8f, Ease.InQuad);

        Trailer(engine, carrierObject, CarrierLength, CarrierFloor, paint, walls: true);
        Truck(engine, carrierObject, CarrierLength + 1.2f, paint);
        // the posts that carry the upper deck
        foreach (float side in new[] { -1f, 1f })
            foreach (float z in new[] { 4.6f, 8.2f, 11.6f })
                TransportPieces.Box(engine, carrierObject, "Deck Post", new Vector3(side * (DeckWidth / 2 + 0.08f), 2.5f, z), new Vector3(0.14f, 3.2f, 0.14f), Rgba.White, solid: false);

        // the upper deck lies on the floor at first; the first car drives onto it and it lifts that car up
        var upperObject = engine.Create("Upper Deck", carrierObject);
        upperObject.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        TransportPieces.Box(engine, upperObject, "Upper Plate", new Vector3(0, CarrierFloor - 0.03f, (4.4f + CarrierLength) / 2), new Vector3(DeckWidth - 0.3f, 0.06f, CarrierLength - 4.4f), TransportPieces.DarkSteel, solid: false);
        var upper = upperObject.AddComponent<Animator>();
        upper.AddState("Lowered");
        upper.AddState(CarrierTimeline.UpperRaised).Move("", new Vector3(0, CarrierUpperHeight - CarrierFloor, 0), 2.2f, Ease.InOutQuad);
        upper.AddTransition("Lowered", CarrierTimeline.UpperRaised, "up");

        // the lower deck settles down for the road once the second car is on
        var lowerObject = engine.Create("Lower Deck", carrierObject);
        TransportPieces.Box(engine, lowerObject, "Lower Plate", new Vector3(0, CarrierFloor - 0.06f, CarrierLength / 2), new Vector3(DeckWidth - 0.3f, 0.04f, CarrierLength), TransportPieces.Steel, solid: false);
        var lower = lowerObject.AddComponent<Animator>();
        lower.AddState("Level");
        lower.AddState(CarrierTimeline.LowerLowered).Move("", new Vector3(0, -0.12f, 0), 1.2f, Ease.InOutQuad);
        lower.AddTransition("Level", CarrierTimeline.LowerLowered, "Down");

        var slot = Quaternion.Identity;
        var dummy1 = TransportPieces.StandingCar(engine, upperObject, "Standing Car 1", 0, new Vector3(0, CarrierFloor, CarrierSlot), slot);
        dummy1.SetActive(false);
        var dummy2 = TransportPieces.StandingCar(engine, lowerObject, "Standing Car 2", second.car, new Vector3(0, CarrierFloor, CarrierSlot), slot);
        dummy2.SetActive(false);

        var view = engine.Create("Carrier View", c.Root);
        var eye = pose.Position + Vector3.Transform(new Vector3(-11f, 5.5f, -6f), pose.Rotation);
        var look = pose.Position + Vector3.Transform(new Vector3(0, 2f, 9f), pose.Rotation);
        view.Transform.SetPose(eye, Transform.LookRotation(Vector3.Normalize(look - eye), Vector3.UnitY));
        var truckCam = view.AddComponent<Camera>(cam => { cam.FieldOfView = 50f; cam.Far = 700f; cam.Depth = 2; });
        view.SetActive(false);

        var first = DeckTrigger(engine, carrierObject, "Upper Deck Trigger", TransportTruckPark.FirstAnimTag);
        var secondTrigger = DeckTrigger(engine, carrierObject, "Lower Deck Trigger", TransportTruckPark.SecondAnimTag);
        TransportPieces.Arrows(engine, first, "Arrows 1", c.Level.guide).SetParent(first, keepWorldPose: true);
        var arrows2 = TransportPieces.Arrows(engine, c.Root, "Arrows 2", second.guide);
        arrows2.SetParent(secondTrigger, keepWorldPose: true);
        secondTrigger.SetActive(false);

        foreach (var (trigger, dummy) in new[] { (first, dummy1), (secondTrigger, dummy2) })
            trigger.AddComponent<TransportTruckPark>(p =>
            {
                p.DummyCar = dummy;
                p.TruckCamView = truckCam;
                p.upperStand = upper;
                p.lowerStand = lower;
                p.firstAnimCollider = first;
                p.secondAnimCollider = secondTrigger;
            });
        var car2 = DrivableCar(c, "Second Car", second);
        c.Root.AddComponent<CarrierTimeline>(tl =>
        {
            tl.secondCar = car2;
            tl.truckCam = view;
            tl.upperStand = upper;
            tl.lowerStand = lower;
            tl.carrier = carrier;
        });
    }

    /// <summary>A deck's trigger towards the front of the carrier's slot, with the slot's highlight.</summary>
    private static SceneObject DeckTrigger(Engine engine, SceneObject carrier, string name, string tag)
    {
        var o = TriggerVolumes.Box(engine, carrier, name, tag, Vector3.Zero, 0, new Vector3(1.2f, 2f, 0.8f));
        o.Transform.LocalPosition = new Vector3(0, CarrierFloor, CarrierSlot + SpotTriggerAhead);
        o.Transform.LocalRotation = Quaternion.Identity;
        var glow = TransportPieces.Highlight(engine, o, "Highlight", Vector3.Zero, Quaternion.Identity, DeckWidth - 0.4f, 4.6f);
        glow.Transform.LocalPosition = new Vector3(0, 0.02f, -SpotTriggerAhead);
        glow.Transform.LocalRotation = Quaternion.Identity;
        return o;
    }

    // ---- the truck's marked place ----

    private static void TruckPark(LevelBuildContext c, TransportData t)
    {
        var engine = c.Engine;
        var spot = t.spot!;
        var place = TransportPieces.Point(engine, c.Root, "Truck Place", spot);
        var shape = MeshIds.Vehicles[MeshIds.Truck];
        TransportPieces.SpotLines(engine, c.Root, "Truck Place Lines", spot.Position, spot.Rotation, shape.Width + 1.2f, shape.Length + 1.2f);
        var marker = TransportPieces.Highlight(engine, c.Root, "Truck Place Marker", spot.Position, spot.Rotation, shape.Width + 1f, shape.Length + 1f);

        // the loading dock the truck drives up to: a shed with a roller door at the place's far end
        var dock = engine.Create("Loading Dock", Templates(c));
        dock.Transform.SetPose(spot.Position, spot.Rotation);
        float end = shape.Length / 2 + 1.6f;
        TransportPieces.Box(engine, dock, "Dock Shed", new Vector3(0, 3.2f, end + 4f), new Vector3(9f, 6.4f, 8f), new Rgba(0.62f, 0.6f, 0.56f), texture: TextureIds.Concrete, tile: 3f);
        TransportPieces.Box(engine, dock, "Roller Door", new Vector3(0, 2.2f, end - 0.02f), new Vector3(3.6f, 4.2f, 0.08f), new Rgba(0.75f, 0.78f, 0.82f), solid: false);
        foreach (float side in new[] { -1f, 1f })
            TransportPieces.Box(engine, dock, "Dock Bumper", new Vector3(side * 1.3f, 0.9f, end - 0.2f), new Vector3(0.4f, 0.5f, 0.4f), new Rgba(0.1f, 0.1f, 0.1f));

        // the nose of the truck must reach the end of the place
        var trigger = TriggerVolumes.Box(engine, c.Root, "Truck Park Trigger", "", spot.Position + Vector3.Transform(new Vector3(0, 0, shape.Length / 2 - 0.2f), spot.Rotation), spot.yaw, new Vector3(1.2f, 3f, 0.6f));
        trigger.AddComponent<Level13>(l => { l.Env = dock; l.truckParkedPOS = place; l.parkingAnimObj = marker; });
    }

    // ---- shared ----

    /// <summary>How far past a spot's middle (the way it faces) its trigger lies.</summary>
    public const float SpotTriggerAhead = 2.0f;

    /// <summary>A spot: its painted lines, its highlight and effect, and the trigger object (the spot's own object) with its component.</summary>
    private static SceneObject Spot<T>(LevelBuildContext c, string name, PoseData pose, out SceneObject highlight, out SceneObject effect, bool onDeck = false)
        where T : Component, new()
    {
        var engine = c.Engine;
        var at = pose.Position;
        if (!onDeck) TransportPieces.SpotLines(engine, c.Root, name + " Lines", at, pose.Rotation, 3.0f, 5.6f);
        highlight = TransportPieces.Highlight(engine, c.Root, name + " Highlight", at, pose.Rotation, onDeck ? DeckWidth - 0.4f : 3.0f, onDeck ? 4.8f : 5.6f);
        effect = TransportPieces.Sparkle(engine, c.Root, name + " Effect", at);
        // the trigger lies towards the spot's far end, so it fires once the car is well in (nose or tail first)
        var trigger = at + Vector3.Transform(new Vector3(0, 0, SpotTriggerAhead), pose.Rotation);
        var o = TriggerVolumes.Box(engine, c.Root, name, "", trigger, pose.yaw, new Vector3(0.8f, 2f, 0.8f));
        o.AddComponent<T>();
        return o;
    }

    /// <summary>The second car of a two-car level, drivable, with its own autopilot line; it comes in inactive.</summary>
    private static SceneObject DrivableCar(LevelBuildContext c, string name, SecondCarData second)
    {
        var entry = VehicleCatalogue.At(VehicleCatalogue.Cars, second.car);
        var car = c.Engine.Create(name, c.Root);
        car.SetActive(false);
        car.Transform.SetPose(second.start.Position + new Vector3(0, 0.05f, 0), second.start.Rotation);
        VehicleFactory.Build(car, entry.Preset, player: true, colour: entry.FactoryColour);
        GamePlayVehicles.PlayerKit(c.Engine, car);
        car.AddComponent<GuidePath>(g => g.SetPoints(second.guide));
        // it is woken when the first car is parked: its smoke and sounds are made now, not in that frame
        car.GetComponent<VehicleController>()?.Prepare();
        car.GetComponent<VehicleSound>()?.Prepare();
        return car;
    }

    private static Rgba TruckPaint(LevelFile level) => (level.number % 3) switch
    {
        0 => new Rgba(0.75f, 0.12f, 0.1f),
        1 => new Rgba(0.12f, 0.32f, 0.7f),
        _ => new Rgba(0.15f, 0.5f, 0.28f),
    };
}

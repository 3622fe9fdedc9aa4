using Zandrivo.Game.Content;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Hands a transport level its player vehicle once the scene's cars and cameras exist: the player's own car is the
/// first car of a two-car level (and its loaded or standing model takes its looks), and in the truck level the
/// player drives a truck in place of the car.
/// </summary>
internal static class TransportCast
{
    /// <summary>Puts the player's vehicle into the level's scripts; returns the vehicle the player starts in.</summary>
    public static SceneObject HandOver(Engine engine, SceneObject root, LevelFile level, SceneObject?[] cars, int selected, SceneObject player, SceneObject? carCamera)
    {
        if (level.transport is not { } t) return player;
        switch (t.kind)
        {
            case TransportKind.Unload:
                if (root.GetComponentInChildren<ParkingLevelFromTruck>(includeInactive: true) is { } unload) unload.car1 = player;
                break;
            case TransportKind.Load:
                if (root.GetComponentInChildren<ParkingLevelInTruck>(includeInactive: true) is { } load)
                {
                    load.car1 = player;
                    if (load.parkedCar1 is { } loaded) WearLooks(loaded, player);
                }
                break;
            case TransportKind.Carrier:
                foreach (var deck in root.GetComponentsInChildren<TransportTruckPark>(includeInactive: true))
                {
                    deck.carCam = carCamera;
                    if (deck.Object.CompareTag(TransportTruckPark.FirstAnimTag) && deck.DummyCar is { } standing) WearLooks(standing, player);
                }
                if (root.GetComponent<CarrierTimeline>() is { } timeline) timeline.carCam = carCamera;
                break;
            case TransportKind.Truck:
                return Truck(engine, root, level, cars, selected, player);
        }
        return player;
    }

    /// <summary>The standing model takes the player's car's looks when it appears (the car wears the garage's paint by then).</summary>
    private static void WearLooks(SceneObject standing, SceneObject car) => standing.AddComponent<LooksLike>(l => l.Vehicle = car);

    /// <summary>The truck takes the chosen car's place among the scene's vehicles, so the level handles it as the player's.</summary>
    private static SceneObject Truck(Engine engine, SceneObject root, LevelFile level, SceneObject?[] cars, int selected, SceneObject car)
    {
        var truck = engine.Create("Truck");
        truck.SetActive(false);
        truck.Transform.SetPose(level.start.Position + new System.Numerics.Vector3(0, 0.05f, 0), level.start.Rotation);
        VehicleFactory.Build(truck, VehiclePresets.Truck, player: true);
        GamePlayVehicles.PlayerKit(engine, truck);
        engine.Destroy(car);
        cars[selected] = truck;
        truck.SetActive(true);
        if (root.GetComponentInChildren<Level13>(includeInactive: true) is { } park) park.player = truck;
        // the chase view stands further back and higher behind a truck, so the road ahead shows over its box
        if (engine.FindComponent<ChaseCamera>() is { } chase)
        {
            chase.Distance = 14f;
            chase.Height = 5.6f;
            chase.LookHeight = 2.2f;
            chase.MaxDistance = 30f;
        }
        return truck;
    }
}

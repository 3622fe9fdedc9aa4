using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>How a vehicle drives: the vehicle package's handling preset it is built with.</summary>
public enum VehicleHandling { Hatchback, Sedan, Suv, Sports, Pickup, Van, Bus, Truck }

/// <summary>
/// One vehicle of the garage: its name and the three stats the garage shows, its price in coins (0: owned from the
/// start), how it drives, and how it looks (the body mesh and the colour it leaves the factory in).
/// </summary>
public sealed record VehicleEntry(
    string Name,
    int Health,
    int Damage,
    int Range,
    int Price,
    VehicleHandling Handling,
    string Look,
    Rgba FactoryColour,
    float TopSpeedKmh)
{
    /// <summary>The body's measurements.</summary>
    public VehicleShape Shape => MeshIds.Vehicles[Look];

    public bool IsFree => Price == 0;

    /// <summary>The vehicle package's preset this vehicle is built from: its handling's, with this vehicle's body.</summary>
    public VehiclePreset Preset => HandlingPreset with { Look = Look, Shape = Shape };

    private VehiclePreset HandlingPreset => Handling switch
    {
        VehicleHandling.Hatchback => VehiclePresets.Hatchback,
        VehicleHandling.Sedan => VehiclePresets.Sedan,
        VehicleHandling.Suv => VehiclePresets.Suv,
        VehicleHandling.Sports => VehiclePresets.Sports,
        VehicleHandling.Pickup or VehicleHandling.Van => VehiclePresets.Pickup,
        VehicleHandling.Bus => VehiclePresets.Bus,
        _ => VehiclePresets.Truck,
    };
}

/// <summary>
/// The vehicles of the three modes, in the order the garage shows them; the order is also the index of
/// <c>selectedCar</c>, <c>selectedBus</c>, <c>selectedTruck</c>, of the saved vehicle records and of a level
/// scene's vehicle arrays.
/// </summary>
public static class VehicleCatalogue
{
    public static readonly IReadOnlyList<VehicleEntry> Cars =
    [
        new("Zipster", Health: 60, Damage: 40, Range: 55, Price: 0, VehicleHandling.Hatchback, MeshIds.Hatchback, Rgba.FromHex("#E8A33D"), 150),
        new("Cruiser", Health: 70, Damage: 50, Range: 65, Price: 2000, VehicleHandling.Sedan, MeshIds.Sedan, Rgba.FromHex("#2E6FBA"), 175),
        new("Metro Cab", Health: 70, Damage: 45, Range: 80, Price: 3000, VehicleHandling.Sedan, MeshIds.Taxi, Rgba.FromHex("#F2C230"), 170),
        new("Ranger", Health: 85, Damage: 70, Range: 70, Price: 3500, VehicleHandling.Suv, MeshIds.Suv, Rgba.FromHex("#3C7A4B"), 165),
        new("Hauler", Health: 90, Damage: 80, Range: 60, Price: 4500, VehicleHandling.Pickup, MeshIds.Pickup, Rgba.FromHex("#B23A32"), 160),
        new("Courier", Health: 80, Damage: 60, Range: 90, Price: 5000, VehicleHandling.Van, MeshIds.Van, Rgba.FromHex("#ECEFF1"), 150),
        new("Falcon GT", Health: 65, Damage: 55, Range: 95, Price: 6000, VehicleHandling.Sports, MeshIds.Sports, Rgba.FromHex("#D62828"), 230),
        new("Patrol", Health: 95, Damage: 85, Range: 85, Price: 8000, VehicleHandling.Sedan, MeshIds.Police, Rgba.FromHex("#1F2A44"), 200),
    ];

    public static readonly IReadOnlyList<VehicleEntry> Buses =
    [
        new("City Bus", Health: 90, Damage: 70, Range: 70, Price: 0, VehicleHandling.Bus, MeshIds.Bus, Rgba.FromHex("#E0A526"), 95),
        new("Coach", Health: 95, Damage: 75, Range: 90, Price: 6000, VehicleHandling.Bus, MeshIds.Bus, Rgba.FromHex("#2F6690"), 110),
    ];

    public static readonly IReadOnlyList<VehicleEntry> Trucks =
    [
        new("Freighter", Health: 95, Damage: 90, Range: 75, Price: 0, VehicleHandling.Truck, MeshIds.Truck, Rgba.FromHex("#C0392B"), 100),
        new("Car Carrier", Health: 100, Damage: 95, Range: 85, Price: 7500, VehicleHandling.Truck, MeshIds.Carrier, Rgba.FromHex("#5D6D7E"), 95),
    ];

    /// <summary>The vehicle at <paramref name="index"/> of a table, or its first one when the index lies outside it.</summary>
    public static VehicleEntry At(IReadOnlyList<VehicleEntry> table, int index) =>
        (uint)index < (uint)table.Count ? table[index] : table[0];
}

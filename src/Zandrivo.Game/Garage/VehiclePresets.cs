/*
 * Keeps the tuning data of the seven vehicles as shared static instances, so every reader of a
 * preset gets the same object. A property that an entry leaves out keeps the default VehiclePreset
 * gives it, so a changed default there also changes the vehicles here that don't set it. Each
 * body's mesh id serves twice, as the look and as the key into MeshIds.Vehicles for the shape. All
 * gathers the presets, and Find searches that list by name.
 */
using Zandrivo.Game.Content;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>
/// The vehicles of the game, tuned for parking: calm and exact at walking pace, 80 to 140 km/h flat out,
/// brakes that stop from 50 km/h in well under 2 s without lifting a wheel, and no creeping at rest.
/// </summary>
public static class VehiclePresets
{
    public static readonly VehiclePreset Hatchback = new()
    {
        Name = "Hatchback", Look = MeshIds.Hatchback, Shape = MeshIds.Vehicles[MeshIds.Hatchback], Mass = 1050, MaxEngineTorque = 150, MaxSpeedKmh = 115,
        Colour = new(0.95f, 0.75f, 0.1f),
    };

    public static readonly VehiclePreset Sedan = new()
    {
        Name = "Sedan", Look = MeshIds.Sedan, Shape = MeshIds.Vehicles[MeshIds.Sedan], Mass = 1300, MaxEngineTorque = 200, MaxSpeedKmh = 125,
        Colour = new(0.12f, 0.3f, 0.75f),
    };

    public static readonly VehiclePreset Suv = new()
    {
        Name = "SUV", Look = MeshIds.Suv, Shape = MeshIds.Vehicles[MeshIds.Suv], Mass = 1800, MaxEngineTorque = 300, MaxSpeedKmh = 115, Drive = DriveWheels.All,
        SuspensionTravel = 0.24f, Grip = 1.0f, AirDrag = 0.55f, Colour = new(0.2f, 0.45f, 0.25f),
    };

    /// <summary>
    /// Has the most torque for its mass of the seven: 340 / 1350 is about 0.25, against 150 / 1050,
    /// about 0.14, for the Hatchback.
    /// </summary>
    public static readonly VehiclePreset Sports = new()
    {
        Name = "Sports", Look = MeshIds.Sports, Shape = MeshIds.Vehicles[MeshIds.Sports], Mass = 1350, MaxEngineTorque = 340, MaxRpm = 7500, PeakTorqueRpm = 5000,
        MaxSpeedKmh = 140, Drive = DriveWheels.Rear, Grip = 1.15f, BrakeDeceleration = 1.0f, SuspensionTravel = 0.16f,
        SuspensionDamping = 0.65f, AirDrag = 0.36f, GearRatios = [3.2f, 2.1f, 1.5f, 1.15f, 0.92f, 0.78f],
        Colour = new(0.85f, 0.05f, 0.05f),
    };

    public static readonly VehiclePreset Pickup = new()
    {
        Name = "Pickup", Look = MeshIds.Pickup, Shape = MeshIds.Vehicles[MeshIds.Pickup], Mass = 2000, MaxEngineTorque = 360, MaxSpeedKmh = 110, Drive = DriveWheels.Rear,
        SuspensionTravel = 0.26f, Grip = 1.0f, AirDrag = 0.6f, MaxSteerAngle = 34, Colour = new(0.55f, 0.55f, 0.58f),
    };

    /// <summary>
    /// Revs run only from 600 to 2600, so the gears and final drive are set along with them; first
    /// gear comes to 4.2 × 4.8 = 20.16 overall.
    /// </summary>
    public static readonly VehiclePreset Bus = new()
    {
        Name = "Bus", Look = MeshIds.Bus, Shape = MeshIds.Vehicles[MeshIds.Bus], Mass = 11000, MaxEngineTorque = 1600, IdleRpm = 600, PeakTorqueRpm = 1400, MaxRpm = 2600,
        GearRatios = [4.2f, 2.6f, 1.7f, 1.2f, 1.0f], ReverseRatio = 4.5f, FinalDrive = 4.8f, MaxSpeedKmh = 85, MaxReverseSpeedKmh = 14,
        Drive = DriveWheels.Rear, BrakeDeceleration = 0.85f, Grip = 1.0f, MaxSteerAngle = 40, HighSpeedSteerAngle = 12,
        SuspensionTravel = 0.24f, SuspensionDamping = 0.6f, AirDrag = 2.2f, Colour = new(0.95f, 0.6f, 0.1f),
    };

    public static readonly VehiclePreset Truck = new()
    {
        Name = "Truck", Look = MeshIds.Truck, Shape = MeshIds.Vehicles[MeshIds.Truck], Mass = 9000, MaxEngineTorque = 1500, IdleRpm = 600, PeakTorqueRpm = 1400, MaxRpm = 2600,
        GearRatios = [4.5f, 2.8f, 1.8f, 1.3f, 1.0f], ReverseRatio = 4.6f, FinalDrive = 4.6f, MaxSpeedKmh = 90, MaxReverseSpeedKmh = 14,
        Drive = DriveWheels.Rear, BrakeDeceleration = 0.85f, Grip = 1.0f, MaxSteerAngle = 38, HighSpeedSteerAngle = 11,
        SuspensionTravel = 0.24f, SuspensionDamping = 0.6f, AirDrag = 2.0f, Colour = new(0.15f, 0.4f, 0.7f),
    };

    /// <summary>
    /// Has to stay below the presets: static fields are initialised in textual order, so a list
    /// placed above them would hold nulls. A new preset must be added here too, or Find can't
    /// return it.
    /// </summary>
    public static readonly IReadOnlyList<VehiclePreset> All = [Hatchback, Sedan, Suv, Sports, Pickup, Bus, Truck];

    /// <summary>The preset called <paramref name="name"/> (any case), or null.</summary>
    public static VehiclePreset? Find(string name)
    {
        // Ordinal comparison without case, so "suv" finds "SUV"; if two presets shared a name, the
        // earlier one in All would win.
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        // An unknown, empty or null name matches no preset and ends here.
        return null;
    }
}

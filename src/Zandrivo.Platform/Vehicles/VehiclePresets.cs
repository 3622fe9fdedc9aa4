using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>
/// What makes one kind of vehicle: its body (a mesh id of <see cref="MeshIds.Vehicles"/>, which also gives its
/// measurements), weight, engine, gearing, brakes, grip and suspension.
/// </summary>
public sealed record VehiclePreset
{
    public required string Name { get; init; }
    public required string Look { get; init; }
    public float Mass { get; init; } = 1200f;
    public float MaxEngineTorque { get; init; } = 200f;
    public float IdleRpm { get; init; } = 800f;
    public float PeakTorqueRpm { get; init; } = 4000f;
    public float MaxRpm { get; init; } = 6500f;
    public float[] GearRatios { get; init; } = [3.5f, 2.1f, 1.45f, 1.1f, 0.88f];
    public float ReverseRatio { get; init; } = 3.3f;
    public float FinalDrive { get; init; } = 3.9f;
    public float MaxSpeedKmh { get; init; } = 120f;
    public float MaxReverseSpeedKmh { get; init; } = 20f;
    public float BrakeDeceleration { get; init; } = 0.9f;
    public float Grip { get; init; } = 1.05f;
    public float MaxSteerAngle { get; init; } = 36f;
    public float HighSpeedSteerAngle { get; init; } = 9f;
    public float SuspensionTravel { get; init; } = 0.2f;
    public float SuspensionDamping { get; init; } = 0.55f;
    public float AirDrag { get; init; } = 0.42f;
    public DriveWheels Drive { get; init; } = DriveWheels.Front;
    public Rgba Colour { get; init; } = new(0.8f, 0.12f, 0.1f);

    /// <summary>Body measurements, from the look.</summary>
    public VehicleShape Shape => MeshIds.Vehicles.TryGetValue(Look, out var s) ? s : MeshIds.Vehicles[MeshIds.Sedan];
}

/// <summary>
/// The vehicles of the game, tuned for parking: calm and exact at walking pace, 80 to 140 km/h flat out,
/// brakes that stop from 50 km/h in well under 2 s without lifting a wheel, and no creeping at rest.
/// </summary>
public static class VehiclePresets
{
    public static readonly VehiclePreset Hatchback = new()
    {
        Name = "Hatchback", Look = MeshIds.Hatchback, Mass = 1050, MaxEngineTorque = 150, MaxSpeedKmh = 115,
        Colour = new(0.95f, 0.75f, 0.1f),
    };

    public static readonly VehiclePreset Sedan = new()
    {
        Name = "Sedan", Look = MeshIds.Sedan, Mass = 1300, MaxEngineTorque = 200, MaxSpeedKmh = 125,
        Colour = new(0.12f, 0.3f, 0.75f),
    };

    public static readonly VehiclePreset Suv = new()
    {
        Name = "SUV", Look = MeshIds.Suv, Mass = 1800, MaxEngineTorque = 300, MaxSpeedKmh = 115, Drive = DriveWheels.All,
        SuspensionTravel = 0.24f, Grip = 1.0f, AirDrag = 0.55f, Colour = new(0.2f, 0.45f, 0.25f),
    };

    public static readonly VehiclePreset Sports = new()
    {
        Name = "Sports", Look = MeshIds.Sports, Mass = 1350, MaxEngineTorque = 340, MaxRpm = 7500, PeakTorqueRpm = 5000,
        MaxSpeedKmh = 140, Drive = DriveWheels.Rear, Grip = 1.15f, BrakeDeceleration = 1.0f, SuspensionTravel = 0.16f,
        SuspensionDamping = 0.65f, AirDrag = 0.36f, GearRatios = [3.2f, 2.1f, 1.5f, 1.15f, 0.92f, 0.78f],
        Colour = new(0.85f, 0.05f, 0.05f),
    };

    public static readonly VehiclePreset Pickup = new()
    {
        Name = "Pickup", Look = MeshIds.Pickup, Mass = 2000, MaxEngineTorque = 360, MaxSpeedKmh = 110, Drive = DriveWheels.Rear,
        SuspensionTravel = 0.26f, Grip = 1.0f, AirDrag = 0.6f, MaxSteerAngle = 34, Colour = new(0.55f, 0.55f, 0.58f),
    };

    public static readonly VehiclePreset Bus = new()
    {
        Name = "Bus", Look = MeshIds.Bus, Mass = 11000, MaxEngineTorque = 1600, IdleRpm = 600, PeakTorqueRpm = 1400, MaxRpm = 2600,
        GearRatios = [4.2f, 2.6f, 1.7f, 1.2f, 1.0f], ReverseRatio = 4.5f, FinalDrive = 4.8f, MaxSpeedKmh = 85, MaxReverseSpeedKmh = 14,
        Drive = DriveWheels.Rear, BrakeDeceleration = 0.85f, Grip = 1.0f, MaxSteerAngle = 40, HighSpeedSteerAngle = 12,
        SuspensionTravel = 0.24f, SuspensionDamping = 0.6f, AirDrag = 2.2f, Colour = new(0.95f, 0.6f, 0.1f),
    };

    public static readonly VehiclePreset Truck = new()
    {
        Name = "Truck", Look = MeshIds.Truck, Mass = 9000, MaxEngineTorque = 1500, IdleRpm = 600, PeakTorqueRpm = 1400, MaxRpm = 2600,
        GearRatios = [4.5f, 2.8f, 1.8f, 1.3f, 1.0f], ReverseRatio = 4.6f, FinalDrive = 4.6f, MaxSpeedKmh = 90, MaxReverseSpeedKmh = 14,
        Drive = DriveWheels.Rear, BrakeDeceleration = 0.85f, Grip = 1.0f, MaxSteerAngle = 38, HighSpeedSteerAngle = 11,
        SuspensionTravel = 0.24f, SuspensionDamping = 0.6f, AirDrag = 2.0f, Colour = new(0.15f, 0.4f, 0.7f),
    };

    public static readonly IReadOnlyList<VehiclePreset> All = [Hatchback, Sedan, Suv, Sports, Pickup, Bus, Truck];

    /// <summary>The preset called <paramref name="name"/> (any case), or null.</summary>
    public static VehiclePreset? Find(string name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}

/// <summary>
/// Builds drivable vehicles: a root with the rigid body, the body collider, the controller, lamps, sound and the
/// player's controls, and one child per wheel (named "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR") with its
/// wheel model. The root stands on the ground under the middle of the wheelbase, facing +Z.
/// </summary>
public static class VehicleFactory
{
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>A template of <paramref name="preset"/> (outside any scene) to copy with <see cref="Engine.Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(VehiclePreset preset, string? look = null, bool player = true, Rgba? colour = null)
    {
        var root = new SceneObject(preset.Name);
        Build(root, preset, look, player, colour);
        return root;
    }

    /// <summary>A live vehicle at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public static SceneObject Spawn(Engine engine, VehiclePreset preset, Vector3 position, Quaternion? rotation = null,
        bool player = true, string? look = null, Rgba? colour = null)
    {
        var template = CreateTemplate(preset, look, player, colour);
        return engine.Instantiate(template, position: position, rotation: rotation ?? Quaternion.Identity);
    }

    /// <summary>Fills <paramref name="root"/> (a template or a live object) with a vehicle of <paramref name="preset"/>.</summary>
    public static VehicleController Build(SceneObject root, VehiclePreset preset, string? look = null, bool player = true, Rgba? colour = null)
    {
        look ??= preset.Look;
        var shape = MeshIds.Vehicles.TryGetValue(look, out var s) ? s : preset.Shape;
        root.Layer = Layers.Vehicle;

        var positions = shape.WheelPositions;
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = root.CreateChild(WheelNames[i], positions[i]);
            wheelObject.Layer = Layers.Vehicle;
            bool front = i < 2;
            wheelObject.AddComponent(new VehicleWheel
            {
                Radius = shape.WheelRadius,
                SuspensionTravel = preset.SuspensionTravel,
                Steers = front,
                Powered = preset.Drive == DriveWheels.All || (front ? preset.Drive == DriveWheels.Front : preset.Drive == DriveWheels.Rear),
                Handbrake = !front,
            });
            var model = wheelObject.CreateChild("Wheel Model");
            model.Layer = Layers.Vehicle;
            model.AddComponent(new MeshRenderer { Mesh = MeshIds.Wheel, LocalScale = shape.WheelScale, Colour = new Rgba(0.12f, 0.12f, 0.12f) });
        }

        // the body: a box from just above the wheels' axles' reach to the roof, and the centre of mass on the ground
        float clearance = shape.WheelRadius * 0.75f;
        root.AddComponent(new BoxCollider
        {
            Size = new Vector3(shape.Width * 0.98f, shape.Height - clearance, shape.Length * 0.98f),
            Center = new Vector3(0, clearance + (shape.Height - clearance) / 2, 0),
        });
        root.AddComponent(new RigidBody { Mass = preset.Mass, AngularDrag = 0.3f, CanSleep = false });
        root.AddComponent(new MeshRenderer { Mesh = look, Colour = colour ?? preset.Colour });
        root.AddComponent(new VehicleLights());
        var controller = new VehicleController
        {
            IsPlayerVehicle = player,
            MaxEngineTorque = preset.MaxEngineTorque,
            IdleRpm = preset.IdleRpm,
            PeakTorqueRpm = preset.PeakTorqueRpm,
            MaxRpm = preset.MaxRpm,
            GearRatios = (float[])preset.GearRatios.Clone(),
            ReverseRatio = preset.ReverseRatio,
            FinalDrive = preset.FinalDrive,
            MaxSpeedKmh = preset.MaxSpeedKmh,
            MaxReverseSpeedKmh = preset.MaxReverseSpeedKmh,
            BrakeDeceleration = preset.BrakeDeceleration,
            Grip = preset.Grip,
            MaxSteerAngle = preset.MaxSteerAngle,
            HighSpeedSteerAngle = preset.HighSpeedSteerAngle,
            SuspensionDamping = preset.SuspensionDamping,
            AirDrag = preset.AirDrag,
        };
        root.AddComponent(controller);
        root.AddComponent(new VehicleSound());
        if (player) root.AddComponent(new VehicleInput());
        return controller;
    }
}

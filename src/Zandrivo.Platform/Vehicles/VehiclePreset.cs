using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.Vehicles;

public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>
/// What makes one kind of vehicle: its body (the mesh id of its look and the look's measurements), weight, engine,
/// gearing, brakes, grip and suspension.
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

    /// <summary>Body measurements of the look.</summary>
    public required VehicleShape Shape { get; init; }

    /// <summary>Mesh id of the wheels.</summary>
    public string WheelLook { get; init; } = "wheel";
}

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// Measurements of a vehicle body in metres. The body's origin is on the ground under the middle of the
/// wheelbase; +Z is forward. The cabin (glass house) runs from <see cref="CabinStart"/> to <see cref="CabinEnd"/>
/// as fractions of the length measured from the rear.
/// </summary>
public readonly record struct VehicleShape(
    float Length, float Width, float Height, float WheelBase, float Track, float WheelRadius, float WheelWidth,
    float CabinStart, float CabinEnd)
{
    /// <summary>Where the wheel centres sit, in the body's space: front left, front right, rear left, rear right
    /// (left is +X because the right-hand side is -X).</summary>
    public System.Numerics.Vector3[] WheelPositions =>
    [
        new(Track / 2, WheelRadius, WheelBase / 2),
        new(-Track / 2, WheelRadius, WheelBase / 2),
        new(Track / 2, WheelRadius, -WheelBase / 2),
        new(-Track / 2, WheelRadius, -WheelBase / 2),
    ];

    /// <summary>The scale to give a wheel mesh object for this body.</summary>
    public System.Numerics.Vector3 WheelScale => new(WheelWidth, WheelRadius * 2, WheelRadius * 2);

    /// <summary>Half extents of a box that holds the body (for colliders), and its centre above the origin.</summary>
    public System.Numerics.Vector3 HalfExtents => new(Width / 2, Height / 2, Length / 2);
    public System.Numerics.Vector3 Centre => new(0, Height / 2, 0);
}

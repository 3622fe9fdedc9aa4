using System.Globalization;
using System.Numerics;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// A parking bay as the judge sees it, on the ground plane: the middle of the painted lines, the way a car parked in it
/// faces (its nose, for nose-in and reversed-in bays alike), the lines' inside measures and how much skew it forgives.
/// </summary>
/// <param name="Centre">Middle of the bay, [x, z].</param>
/// <param name="YawDegrees">The way a parked car's nose points (0 north, 90 west).</param>
/// <param name="Reverse">The bay is backed into: the car arrives in reverse and its rear goes in first.</param>
public readonly record struct BaySpot(Vector2 Centre, float YawDegrees, float Width, float Length, float AngleTolerance, bool Reverse);

/// <summary>The car's footprint on the ground and how it moves: its body's middle and heading, width and length.</summary>
public readonly record struct CarFootprint(Vector2 Centre, float YawDegrees, float Width, float Length, float SpeedKmh, bool InReverse);

/// <summary>Why a car does not count as parked yet; <see cref="None"/> once it does.</summary>
public enum ParkingFault
{
    None,
    OverTheLine,
    WrongWay,
    Skewed,
    WrongGear,
    Rolling,
    Settling,
}

/// <summary>One look at a car in a bay: how far in, how straight, how far off the middle, and the judge's word.</summary>
/// <param name="CornersInside">Corners of the car's footprint inside the painted lines, 0 to 4.</param>
/// <param name="AngleOff">Heading off the bay's line in degrees, signed (positive: nose turned to the right).</param>
/// <param name="SideOffset">Metres off the middle across the bay (positive: to the bay's right).</param>
/// <param name="DepthOffset">Metres off the middle along the bay (positive: too deep, towards the nose).</param>
public readonly record struct ParkingReading(int CornersInside, float AngleOff, float SideOffset, float DepthOffset, ParkingFault Fault, string Reason)
{
    public bool Parked => Fault == ParkingFault.None;

    public bool WhollyInside => CornersInside == 4;

    /// <summary>Distance of the car's middle from the bay's middle, metres.</summary>
    public float OffCentre => MathF.Sqrt(SideOffset * SideOffset + DepthOffset * DepthOffset);
}

/// <summary>
/// Decides whether a car is parked in a bay: the whole footprint inside the lines, the heading within the bay's
/// tolerance facing the way the bay asks, in the gear the bay asks for (drive for a nose-in bay, reverse for a bay
/// backed into), and nearly stopped (under 1 km/h) for half a second. Feed it one look per frame.
/// </summary>
public sealed class ParkingJudge
{
    /// <summary>Under this speed the car counts as stopped.</summary>
    public const float StoppedKmh = 1f;

    /// <summary>Seconds the car must stay stopped, in place, before it counts.</summary>
    public const float SettleSeconds = 0.5f;

    private float _stillFor;

    /// <summary>How long the car has stood still in place so far, seconds.</summary>
    public float StillFor => _stillFor;

    /// <summary>Starts again (the car left, or was put back).</summary>
    public void Reset() => _stillFor = 0;

    /// <summary>Looks at the car after <paramref name="dt"/> seconds of game time and gives the verdict.</summary>
    public ParkingReading Look(in BaySpot bay, in CarFootprint car, float dt)
    {
        var reading = Measure(bay, car);
        if (reading.Fault != ParkingFault.None)
        {
            _stillFor = 0;
            return reading;
        }
        _stillFor += MathF.Max(0, dt);
        if (_stillFor + 1e-4f < SettleSeconds) return reading with { Fault = ParkingFault.Settling, Reason = "hold still" };
        return reading;
    }

    /// <summary>The measures and the fault of one look, leaving the half second of standing still aside.</summary>
    // reasons are read every frame the car is near a bay: made once
    private static readonly string[] CornersOver = ["", "1 corner over the line", "2 corners over the line", "3 corners over the line", "4 corners over the line"];
    private static readonly NumberTexts SkewTexts = new(static degrees => string.Create(CultureInfo.InvariantCulture, $"{degrees}° off the bay's line"), 361);

    public static ParkingReading Measure(in BaySpot bay, in CarFootprint car)
    {
        float bayYaw = bay.YawDegrees * MathF.PI / 180f;
        // the bay's axes on the ground: +Z is forward at yaw 0 and a yaw of 90 faces +X; right is -X at yaw 0
        var along = new Vector2(MathF.Sin(bayYaw), MathF.Cos(bayYaw));
        var right = new Vector2(-along.Y, along.X);
        var offset = car.Centre - bay.Centre;
        float side = Vector2.Dot(offset, right);
        float depth = Vector2.Dot(offset, along);
        float angle = Wrap(car.YawDegrees - bay.YawDegrees);

        int inside = CornersInside(bay, car, along, right);
        float signedAngle = -angle; // yaw grows to the left (towards +X); report a turn to the right as positive
        var reading = new ParkingReading(inside, signedAngle, side, depth, ParkingFault.None, "parked");

        if (inside < 4)
        {
            int over = 4 - inside;
            bool middleIn = MathF.Abs(side) <= bay.Width / 2 && MathF.Abs(depth) <= bay.Length / 2;
            string reason = !middleIn && inside == 0 ? "not in the bay" : CornersOver[over];
            return reading with { Fault = ParkingFault.OverTheLine, Reason = reason };
        }
        if (MathF.Abs(angle) > 90f)
            return reading with
            {
                Fault = ParkingFault.WrongWay,
                Reason = bay.Reverse ? "nose first: back into this bay" : "facing out: drive in nose first",
            };
        if (MathF.Abs(angle) > bay.AngleTolerance)
            return reading with { Fault = ParkingFault.Skewed, Reason = SkewTexts[(int)MathF.Round(MathF.Abs(angle))] };
        if (car.InReverse != bay.Reverse)
            return reading with { Fault = ParkingFault.WrongGear, Reason = bay.Reverse ? "back in: select reverse" : "drive in: select drive" };
        if (car.SpeedKmh >= StoppedKmh) return reading with { Fault = ParkingFault.Rolling, Reason = "still rolling" };
        return reading;
    }

    /// <summary>How many corners of the car's footprint lie inside the bay's lines.</summary>
    private static int CornersInside(in BaySpot bay, in CarFootprint car, Vector2 along, Vector2 right)
    {
        float yaw = car.YawDegrees * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var side = new Vector2(-fwd.Y, fwd.X);
        float hw = car.Width / 2, hl = car.Length / 2;
        float bw = bay.Width / 2, bl = bay.Length / 2;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = car.Centre + fwd * (i < 2 ? hl : -hl) + side * (i % 2 == 0 ? hw : -hw) - bay.Centre;
            if (MathF.Abs(Vector2.Dot(corner, right)) <= bw && MathF.Abs(Vector2.Dot(corner, along)) <= bl) n++;
        }
        return n;
    }

    /// <summary>An angle in degrees brought into -180..180.</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }
}

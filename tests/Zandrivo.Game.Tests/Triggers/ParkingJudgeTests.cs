/*
 * Tests parking from the bare geometry up to a finished level. The judge is first fed hand-made
 * bays and car footprints with explicit frame times, so no engine is needed and every fault can be
 * provoked alone. The grading tests then turn angle, distance and hits into medals, reasons and a
 * percentage. Last, a ParkingBay is placed in a running level, where it keeps the finish collider
 * off until the car is properly parked and only then lets the level complete.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>
/// Covers the judge alone. It remembers how long the car has stood still between calls to Look, so
/// each test makes its own judge; Measure is static and needs no such history.
/// </summary>
public class ParkingJudgeTests
{
    // a 3.4 m by 6.5 m bay at the origin whose parked cars face north, and a 1.8 m by 4.4 m car
    private static BaySpot Bay(bool reverse = false, float yaw = 0) => new(Vector2.Zero, yaw, 3.4f, 6.5f, 10f, reverse);

    /// <summary>
    /// The defaults describe a perfectly parked car, centred, aligned, stopped and not in reverse,
    /// so each case names only what differs. With half sizes of 0.9 m and 2.2 m against the bay's
    /// 1.7 m and 3.25 m, a straight car has 0.8 m to spare at each side and 1.05 m at each end.
    /// </summary>
    private static CarFootprint Car(float x = 0, float z = 0, float yaw = 0, float kmh = 0, bool reverse = false) =>
        new(new Vector2(x, z), yaw, 1.8f, 4.4f, kmh, reverse);

    /// <summary>
    /// Each row fills the five parameters of the test below in order. Numbers are picked to isolate
    /// one fault: at 15° the corners reach about 1.44 m sideways, still inside 1.7 m, so only the
    /// skew is left to report. At x 0.72 and 4° one right-hand corner reaches about 1.77 m and the
    /// other 1.46 m, hence a single corner over. At z 1.2 the nose is at 3.4 m, past the 3.25 m
    /// line, which takes both front corners over.
    /// </summary>
    public static TheoryData<string, BaySpot, CarFootprint, ParkingFault, string> Cases => new()
    {
        { "inside, aligned and stopped", Bay(), Car(), ParkingFault.None, "parked" },
        { "a little skewed and off the middle", Bay(), Car(x: 0.3f, z: -0.4f, yaw: 6), ParkingFault.None, "parked" },
        { "backed in and stopped in reverse", Bay(reverse: true), Car(reverse: true), ParkingFault.None, "parked" },
        { "crosswise", Bay(), Car(yaw: 90), ParkingFault.OverTheLine, "4 corners over the line" },
        { "15 degrees off", Bay(), Car(yaw: -15), ParkingFault.Skewed, "15° off the bay's line" },
        { "one corner over the line", Bay(), Car(x: 0.72f, yaw: 4), ParkingFault.OverTheLine, "1 corner over the line" },
        { "two corners over the front line", Bay(), Car(z: 1.2f), ParkingFault.OverTheLine, "2 corners over the line" },
        { "short of the bay", Bay(), Car(z: -9f), ParkingFault.OverTheLine, "not in the bay" },
        { "still rolling", Bay(), Car(kmh: 3f), ParkingFault.Rolling, "still rolling" },
        { "nose first in a reverse bay", Bay(reverse: true), Car(yaw: 180), ParkingFault.WrongWay, "nose first: back into this bay" },
        { "reversed into a nose-in bay", Bay(), Car(yaw: 180, reverse: true), ParkingFault.WrongWay, "facing out: drive in nose first" },
        { "a reverse bay left in drive", Bay(reverse: true), Car(), ParkingFault.WrongGear, "back in: select reverse" },
        { "a turned bay, parked along it", Bay(yaw: 90), Car(yaw: 92), ParkingFault.None, "parked" },
        { "a turned bay, parked across it", Bay(yaw: 90), Car(yaw: 0), ParkingFault.OverTheLine, "4 corners over the line" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_judge_counts_only_a_car_stopped_wholly_inside_and_aligned_and_says_why_not(
        string situation, BaySpot bay, CarFootprint car, ParkingFault fault, string reason)
    {
        // Forty frames of 1/60 s make about 0.67 s, longer than the half second a car must stand
        // still. With fewer frames the faultless rows would still read as settling instead of
        // parked.
        var judge = new ParkingJudge();
        ParkingReading reading = default;
        for (int frame = 0; frame < 40; frame++) reading = judge.Look(bay, car, 1f / 60f);
        Assert.True(fault == reading.Fault, $"{situation}: {reading.Fault} ({reading.Reason})");
        Assert.Equal(reason, reading.Reason);
    }

    [Fact]
    public void A_stopped_car_counts_only_after_half_a_second_and_rolling_starts_the_wait_again()
    {
        var judge = new ParkingJudge();
        var bay = Bay();
        Assert.Equal("hold still", judge.Look(bay, Car(), 0.3f).Reason);
        Assert.Equal(ParkingFault.Rolling, judge.Look(bay, Car(kmh: 2), 0.1f).Fault);
        // The wait was reset by the rolling look: 0.3 s and 0.4 s would otherwise add up to 0.7 s
        // and already count. The next 0.1 s brings the new wait to exactly 0.5 s, which is enough.
        Assert.Equal(ParkingFault.Settling, judge.Look(bay, Car(), 0.4f).Fault);
        Assert.True(judge.Look(bay, Car(), 0.1f).Parked);
    }

    [Fact]
    public void The_reading_gives_the_angle_and_the_offsets_in_the_bays_own_terms()
    {
        // a bay facing west (+X): its right hand is north (+Z)
        var r = ParkingJudge.Measure(Bay(yaw: 90), Car(x: 0.5f, z: 0.3f, yaw: 87));
        // The angle is the bay's heading minus the car's, 90 - 87 = 3, so a car turned past the
        // bay's heading reads negative. The world offsets swap roles in this turned bay: z becomes
        // the side offset and x the depth, and the distance from centre is the root of 0.09 +
        // 0.25.
        Assert.Equal(3f, r.AngleOff, 3);
        Assert.Equal(0.3f, r.SideOffset, 3);
        Assert.Equal(0.5f, r.DepthOffset, 3);
        Assert.Equal(MathF.Sqrt(0.34f), r.OffCentre, 3);
    }
}

/// <summary>
/// Covers the grading, a pure calculation from the numbers passed in.
/// </summary>
public class ParkingGradeTests
{
    /// <summary>
    /// The rows step across the medal limits one measure at a time: 2.4° still earns gold while 3°
    /// drops to silver. The reason lists only the measures that cost the next medal, so the last
    /// row names distance and hits but not its 2°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0, ParkingMedal.Gold, "")]
    [InlineData(2.4f, 0.1f, 0, ParkingMedal.Gold, "")]
    [InlineData(3f, 0.1f, 0, ParkingMedal.Silver, "3° off")]
    [InlineData(1f, 0.4f, 0, ParkingMedal.Silver, "0.4 m from centre")]
    [InlineData(0f, 0f, 1, ParkingMedal.Silver, "1 hit")]
    [InlineData(7f, 0.2f, 0, ParkingMedal.Bronze, "7° off")]
    [InlineData(2f, 0.9f, 2, ParkingMedal.Bronze, "0.9 m from centre, 2 hits")]
    public void A_medal_comes_with_the_reason_the_next_one_up_was_missed(float angle, float off, int hits, ParkingMedal medal, string missed)
    {
        var grade = ParkingGrade.Of(angle, off, hits, 42f);
        Assert.Equal(medal, grade.Medal);
        Assert.Equal(missed, grade.Missed);
    }

    [Fact]
    public void Accuracy_falls_with_angle_distance_and_hits_and_stays_within_0_and_100()
    {
        Assert.Equal(100, ParkingGrade.Of(0, 0, 0, 10).Accuracy);
        int neat = ParkingGrade.Of(1, 0.1f, 0, 10).Accuracy;
        int sloppy = ParkingGrade.Of(8, 0.8f, 0, 10).Accuracy;
        int bumped = ParkingGrade.Of(1, 0.1f, 2, 10).Accuracy;
        // Sloppy differs from neat in angle and distance, bumped in hits alone, so each kind of
        // error is shown to lower the score.
        Assert.True(neat > sloppy && neat > bumped, $"{neat} {sloppy} {bumped}");
        // Errors this large would push the score below zero if it were not clamped.
        Assert.Equal(0, ParkingGrade.Of(80, 3, 9, 10).Accuracy);
        // 65.34 s is one minute and 5.34 s; the seconds are padded to two digits and shown to one
        // decimal.
        Assert.Equal("1:05.3", ParkingGrade.Clock(65.34f));
    }
}

/// <summary>A bay's judge in a level: its finish only counts once the car is parked in the lines.</summary>
public class ParkingBayTests : TriggerFixture
{
    /// <summary>
    /// The finish volume has the same centre and size as the bay, so a car anywhere in the bay
    /// would touch it. That makes the judge, not the position, decide whether the finish counts.
    /// </summary>
    private (ParkingBay Bay, SceneObject Finish) JudgedBay(bool reverse = false)
    {
        var bayObject = Engine.Create("Target Bay");
        bayObject.Transform.Position = new Vector3(0, 0, 20);
        var finish = Volume("Finish", new Vector3(0, 0, 20), Tags.finishTag, new Vector3(3.4f, 2, 6.5f));
        Engine.Create("Marker", finish).SetActive(false);
        var bay = bayObject.AddComponent<ParkingBay>(b =>
        {
            b.Width = 3.4f;
            b.Length = 6.5f;
            b.Reverse = reverse;
            b.Finish = finish;
        });
        return (bay, finish);
    }

    [Fact]
    public void Touching_the_bay_or_stopping_across_it_completes_nothing()
    {
        var gc = Start(0, Props(win: 100));
        var (bay, finish) = JudgedBay();
        Wait(0.6f);
        // With its collider off, the finish cannot react to a car that merely touches it.
        Assert.False(finish.GetComponent<BoxCollider>()!.Enabled);
        // crosswise in the middle of the bay, standing still
        Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(3f);
        Assert.False(gc.isLevelcompleted);
        // A kinematic body would mean the finish had taken hold of the car, so it must still be
        // free.
        Assert.False(CarBody.IsKinematic);
        Assert.Equal(ParkingFault.OverTheLine, bay.Latest!.Value.Fault);
    }

    [Fact]
    public void A_car_parked_in_the_lines_makes_the_finish_live_and_completes_the_level_with_its_measures()
    {
        var gc = Start(0, Props(win: 100));
        var (bay, finish) = JudgedBay();
        Wait(0.6f);
        Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3f * MathF.PI / 180f);
        DriveTo(new Vector3(0.2f, 0.05f, 20.1f));
        // One second covers the half second of standing still, after which the finish goes live
        // and holds the car; completion follows later.
        Wait(1f);
        Assert.True(bay.Live);
        Assert.True(CarBody.IsKinematic);
        Wait(2.5f);
        Assert.True(gc.isLevelcompleted);
        var parked = bay.ParkedWith!.Value;
        // The car is turned 3° from a bay heading of 0, giving 0 - 3 = -3. Its offsets of 0.2 m
        // and 0.1 m give the root of 0.05, about 0.22 m.
        Assert.Equal(-3f, parked.AngleOff, 1);
        Assert.Equal(0.22f, parked.OffCentre, 1);
    }
}

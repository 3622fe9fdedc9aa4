/*
 * Lets a computer driver steer real vehicles along waypoint paths and checks where they go, how
 * they stop and what they touch. A test spawns a vehicle without a player, gives its driver a
 * path, and runs the simulation until a condition holds or a time limit passes. The condition is
 * evaluated as the run goes on, so some tests also use it to record the worst deviation or a brief
 * event. A result above zero means the condition was met, and the messages report the car's
 * position and target when it was not.
 */
using System.Numerics;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>The names of what its vehicle ran into.</summary>
    private sealed class HitLog : Component
    {
        /// <summary>
        /// Filled during the run by the collision callback and read once the drive is over. The
        /// same name may appear more than once.
        /// </summary>
        public readonly List<string> Names = new();

        protected override void OnCollisionEnter(CollisionContact c) => Names.Add(c.Other.Name);
    }

    private static AiDriver Driver(VehicleController v, IEnumerable<DriveWaypoint> path, bool loop = false)
    {
        var ai = v.Object.AddComponent<AiDriver>();
        ai.SetPath(path, loop);
        return ai;
    }

    /// <summary>
    /// Measures to the nearest point on the path's segments in the horizontal plane, with height
    /// ignored. For a segment from Z 40 to 70 and a point 2 m aside at Z 50, t is 300 / 900 and the
    /// distance is 2. Neighbouring waypoints must differ in X or Z, because their squared distance
    /// is the divisor.
    /// </summary>
    private static float DistanceToPath(Vector3 p, IReadOnlyList<DriveWaypoint> path, bool loop)
    {
        float best = float.MaxValue;
        // A loop has one segment more, from the last point back to the first; the modulo below
        // finds its end.
        int n = loop ? path.Count : path.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = path[i].Position; var b = path[(i + 1) % path.Count].Position;
            var ab = b - a; ab.Y = 0;
            var ap = p - a; ap.Y = 0;
            float t = Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, (ap - ab * t).Length());
        }
        return best;
    }

    [Fact]
    public void Laps_a_course_with_corners_and_stays_on_it()
    {
        var f = new VehicleFixture();
        // The car starts on the closing segment between the last point at Z 10 and the first at Z
        // 40, so its deviation begins near zero.
        var v = f.Spawn(VehiclePresets.Sedan, at: new Vector3(0, 0, 15), player: false);
        DriveWaypoint P(float x, float z, float kmh = 50) => new(new Vector3(x, 0, z), kmh);
        var course = new List<DriveWaypoint> { P(0, 40), P(0, 70), P(30, 80), P(60, 70), P(60, 10), P(45, -5), P(15, -5), P(0, 10) };
        var ai = Driver(v, course, loop: true);
        float worst = 0;
        float took = f.SecondsUntil(() =>
        {
            // The condition doubles as a sampler: the largest deviation seen is kept while the
            // laps are counted.
            worst = MathF.Max(worst, DistanceToPath(v.Transform.Position, course, true));
            return ai.Laps >= 2;
        }, 120);
        Assert.True(took > 0, $"laps {ai.Laps} at target {ai.TargetIndex}, car at {v.Transform.Position}");
        Assert.True(worst < 4f, $"left the course by {worst} m");
        // An up component above 0.98 means that the car ends within about 11 degrees of upright.
        Assert.True(v.Transform.Up.Y > 0.98f);
    }

    /// <summary>True when the vehicle's whole body lies inside the box (a bay or finish zone).</summary>
    private static bool BodyInside(VehicleController v, Vector3 centre, Quaternion rotation, Vector3 half, out string why)
    {
        // Turns the four ground corners of the body into the box's own frame and compares them
        // with its half sizes; height is not checked. The body and the box are both rectangles, so
        // four corners inside mean the whole outline is inside.
        var box = v.Object.GetComponent<BoxCollider>()!;
        var inv = Quaternion.Inverse(rotation);
        foreach (var sx in new[] { -0.5f, 0.5f })
            foreach (var sz in new[] { -0.5f, 0.5f })
            {
                var local = box.Center + new Vector3(box.Size.X * sx, 0, box.Size.Z * sz);
                var world = v.Transform.TransformPoint(local);
                // Undoing the rotation lines the offset up with the box. In a bay turned 90
                // degrees, an offset of 2 along world X becomes 2 along the bay's Z, its length.
                var inBox = Vector3.Transform(world - centre, inv);
                if (MathF.Abs(inBox.X) > half.X || MathF.Abs(inBox.Z) > half.Z)
                {
                    why = $"corner {world} is {inBox} from the bay centre";
                    return false;
                }
            }
        why = "";
        return true;
    }

    public static TheoryData<string, bool> BayCases()
    {
        var data = new TheoryData<string, bool>();
        // Gives two cases for each preset, forwards and in reverse. The name is passed and looked
        // up again in the test.
        foreach (var p in VehiclePresets.All) { data.Add(p.Name, false); data.Add(p.Name, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(BayCases))]
    public void Stops_fully_inside_a_parking_bay_forwards_or_backwards(string name, bool reverse)
    {
        var f = new VehicleFixture();
        var preset = VehiclePresets.Find(name)!;
        var v = f.Spawn(preset, player: false);
        var shape = preset.Shape;
        // a bay off to the left, square to the road, a little more than a car's length and width
        float bz = 25 + shape.Length;
        var bayCentre = new Vector3(10 + shape.Length / 2, 0, bz);
        var bayRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Leaves 0.45 m on either side and 0.6 m at either end. Width is on X and length on Z, as
        // the turn is undone before comparing.
        var half = new Vector3(shape.Width / 2 + 0.45f, 1, shape.Length / 2 + 0.6f);
        // In reverse the car drives past the bay, swings to the far side of the road and stops
        // there before backing in, so it ends up facing out. Forwards it turns straight in.
        List<DriveWaypoint> path = reverse
            ? [new(new(0, 0, bz - 12), 25), new(new(0, 0, bz - 4), 12), new(new(-4, 0, bz + 3), 8, Stop: true),
               new(new(3, 0, bz), 6, Reverse: true), new(bayCentre, 5, Reverse: true, Stop: true)]
            : [new(new(0, 0, bz - 12), 25), new(new(0, 0, bz - 6), 12), new(new(5, 0, bz), 8), new(bayCentre, 6, Stop: true)];
        var ai = Driver(v, path);
        float took = f.SecondsUntil(() => ai.Arrived, 90);
        Assert.True(took > 0, $"did not arrive: target {ai.TargetIndex}, car at {v.Transform.Position}");
        // One more second shows whether the vehicle stays put, since arriving could still leave it
        // rolling.
        f.Seconds(1);
        Assert.True(BodyInside(v, bayCentre, bayRot, half, out var why), why);
        Assert.True(v.SpeedKmh < 0.2f);
        // The absolute value covers both ways of parking, which leave the car facing opposite
        // directions.
        Assert.InRange(MathF.Abs(v.Transform.Yaw), 84f, 96f);
    }

    [Fact]
    public void Threads_narrow_cone_gates_without_touching_a_cone()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Sedan, player: false);
        var hits = v.Object.AddComponent<HitLog>();
        var path = new List<DriveWaypoint> { new(new(0, 0, 6), 20) };
        // Measured between cone centres. The cones are 0.35 m wide, so the clear opening is 2.65 m
        // and a centred car has about 0.42 m on each side.
        float gap = 3.0f; // the car is 1.8 m wide
        for (int g = 0; g < 4; g++)
        {
            // Gates stand at Z 20, 38, 56 and 74 and alternate between X 3 and -3, so the car has
            // to weave.
            float z = 20 + g * 18, x = g % 2 == 0 ? 3 : -3;
            foreach (var side in new[] { -1, 1 })
            {
                var cone = f.Engine.Create($"cone {g}{side}", new Vector3(x + side * gap / 2, 0.35f, z));
                cone.Tag = "Hurdle";
                cone.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.35f, 0.7f, 0.35f));
            }
            // Points 4 m before and after the gate, on the same X, bring the car through straight
            // and not at an angle.
            path.Add(new(new(x, 0, z - 4), 15));
            path.Add(new(new(x, 0, z), 15));
            path.Add(new(new(x, 0, z + 4), 15));
        }
        path.Add(new(new(0, 0, 100), 20, Stop: true));
        var ai = Driver(v, path);
        float took = f.SecondsUntil(() => ai.Arrived, 90);
        Assert.True(took > 0, $"stuck at target {ai.TargetIndex}, car at {v.Transform.Position}");
        Assert.DoesNotContain(hits.Names, n => n.Contains("cone"));
    }

    [Fact]
    public void Backs_up_when_stuck_against_a_wall()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Hatchback, player: false);
        var wall = f.Engine.Create("wall", new Vector3(0, 1, 3.6f));
        // The wall runs from X -6 to 6 with its near face at Z 3.35. The goal at X 10 lies beyond
        // its end.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(12, 2, 0.5f));
        // the goal is off to the left, too sharp a turn to make before the wall
        var goal = new Vector3(10, 0, 1.5f);
        var ai = Driver(v, [new(goal, 12, Stop: true)]);
        bool backedUp = false;
        // Backing up may be over long before the car arrives, so it is noted as it happens.
        // Recovery and real backward motion have to occur together.
        float took = f.SecondsUntil(() => { backedUp |= ai.Recovering && v.ForwardSpeed < -0.5f; return ai.Arrived; }, 60);
        Assert.True(took > 0, $"never got round: car at {v.Transform.Position}, target {ai.TargetIndex}");
        Assert.True(backedUp);
        Assert.True(Vector3.Distance(v.Transform.Position with { Y = 0 }, goal) < 1f);
    }

    [Fact]
    public void Turns_round_when_the_path_starts_behind_it()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Sedan, player: false);
        var goal = new Vector3(2, 0, -25);
        var ai = Driver(v, [new(new(0, 0, -8), 15), new(goal, 15, Stop: true)]);
        float took = f.SecondsUntil(() => ai.Arrived, 60);
        Assert.True(took > 0, $"car at {v.Transform.Position} heading {v.Transform.Yaw}, target {ai.TargetIndex}");
        Assert.True(Vector3.Distance(v.Transform.Position with { Y = 0 }, goal) < 1f);
        // A heading near 180 may be reported with either sign. For -175 the inner value is 175 and
        // the difference 5, which passes.
        Assert.True(MathF.Abs(MathF.Abs(v.Transform.Yaw) - 180) < 20, $"heading {v.Transform.Yaw}");
    }
}

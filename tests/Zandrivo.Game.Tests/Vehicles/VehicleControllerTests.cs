/*
 * Drives vehicles through whole manoeuvres in a headless engine and checks speed, heading, wheels,
 * lamps and sound against tolerance bands. A test spawns cars through VehicleFixture, sets inputs,
 * steps the engine for some simulated time and then reads the controller. Cars spawned with
 * player: false get their inputs set directly on the controller, while player cars are driven
 * through keys and virtual actions. Inputs keep their value until changed, so the order of
 * assignments and waits in a test matters. Fixtures are not shared between tests.
 */
using System.Numerics;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// Theories receive names and look the preset up with VehiclePresets.Find, so a preset added to
    /// All is tested without changes here. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<string> Presets => new(VehiclePresets.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Presets))]
    public void Dropped_vehicle_settles_on_its_wheels_without_jitter(string name)
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Find(name), new Vector3(0, 1.2f, 0), yawDegrees: 30);
        f.Seconds(2.5f);
        var before = v.Transform.Position;
        var samples = new List<Vector3>();
        // After 2.5 s of settling, one more second is sampled frame by frame, and the largest
        // distance from the first position must stay under 1 mm. Comparing only the end points
        // would miss a car that shakes and returns.
        for (int i = 0; i < 60; i++) { f.Host.Step(); samples.Add(v.Transform.Position); }
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(v.Transform.Up.Y > 0.999f, $"tilted: up {v.Transform.Up}");
        Assert.InRange(v.Transform.Position.Y, -0.03f, 0.03f);
        float wander = samples.Max(p => Vector3.Distance(p, before));
        Assert.True(wander < 0.001f, $"moved {wander} m while at rest");
        Assert.Equal(30f, v.Transform.Yaw, 1);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Full_throttle_tops_out_in_the_band_and_the_brakes_stop_from_50_in_under_2_s(string name)
    {
        // At the top of the band, 140.5 km/h or about 39 m/s, 35 s cover some 1370 m. The 5000 m
        // road runs from -2500 to 2500, so a start at -2300 leaves room for that and the braking.
        var f = new VehicleFixture(roadSize: 5000);
        var v = f.Spawn(VehiclePresets.Find(name), new Vector3(0, 0, -2300), player: false);
        f.Seconds(1);
        v.ThrottleInput = 1;
        f.Seconds(35);
        Assert.InRange(v.SpeedKmh, 80f, 140.5f);
        Assert.True(Math.Abs(v.Transform.Position.X) < 0.5f, "drove straight");

        v.ThrottleInput = 0;
        v.BrakeInput = 0.4f;
        // Gentle braking brings each preset down to 50 km/h first, so the timed stop starts from
        // the same speed. SecondsUntil returns -1 on a timeout, hence the check for zero or more.
        Assert.True(f.SecondsUntil(() => v.SpeedKmh <= 50, 30) >= 0);
        v.BrakeInput = 1;
        float maxTilt = 0;
        // The condition runs before each step and once more at the end, so it also records the
        // worst tilt along the way. Timing stops at the first frame under 0.5 km/h, before a held
        // brake can start an automatic car backwards.
        float took = f.SecondsUntil(() =>
        {
            maxTilt = MathF.Max(maxTilt, 1 - v.Transform.Up.Y);
            return v.SpeedKmh < 0.5f;
        }, 5);
        Assert.InRange(took, 0.5f, 2f);
        Assert.True(maxTilt < 0.01f, "stayed flat under braking");
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Steering_left_turns_left_and_right_turns_right()
    {
        var f = new VehicleFixture();
        // The cars turn towards each other, since left is +X, so they start 40 m apart to leave
        // room for both.
        var left = f.Spawn(at: new Vector3(-20, 0, 0), player: false);
        var right = f.Spawn(at: new Vector3(20, 0, 0), player: false);
        left.ThrottleInput = right.ThrottleInput = 0.4f;
        left.SteerInput = -1;
        right.SteerInput = 1;
        f.Seconds(3);
        Assert.True(left.Transform.Yaw > 20, $"left heading {left.Transform.Yaw}");   // the left-hand side is +X
        Assert.True(left.Transform.Position.X > -20 + 0.5f);
        Assert.True(right.Transform.Yaw < -20, $"right heading {right.Transform.Yaw}");
        Assert.True(right.Transform.Position.X < 20 - 0.5f);
        Assert.True(left.Wheels[0].SteerAngle < 0 && right.Wheels[0].SteerAngle > 0);
    }

    [Fact]
    public void Reverse_gear_drives_backwards_in_both_gearbox_modes()
    {
        var f = new VehicleFixture();
        var semi = f.Spawn(at: new Vector3(-10, 0, 0), player: false);
        semi.Gearbox = GearboxMode.SemiAutomatic;
        // Gear -1 is reverse and 0 the first forward gear. A change takes time, so the gear is
        // read only after half a second.
        semi.StartGearChange(-1);
        var auto = f.Spawn(at: new Vector3(10, 0, 0), player: false);
        f.Seconds(0.5f);
        Assert.Equal(-1, semi.CurrentGear);
        Assert.True(semi.ReverseLightsOn);
        semi.ThrottleInput = 0.6f;
        auto.BrakeInput = 0.6f; // automatic: holding the brake at a standstill backs up
        f.Seconds(3);
        Assert.True(semi.Transform.Position.Z < -3, $"semi z {semi.Transform.Position.Z}");
        Assert.True(auto.Transform.Position.Z < -3, $"auto z {auto.Transform.Position.Z}");
        Assert.True(semi.ForwardSpeed < -1 && auto.ForwardSpeed < -1);
        // SpeedKmh is positive even while ForwardSpeed is negative, so code that needs the
        // direction must read ForwardSpeed.
        Assert.InRange(semi.SpeedKmh, 5f, 21f);
    }

    [Fact]
    public void Gear_change_takes_its_time_and_neutral_does_not_drive()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: false);
        v.Gearbox = GearboxMode.SemiAutomatic;
        v.NeutralGear = true;
        // Full throttle stays on to the end of the test: it must only rev the engine in neutral,
        // then move the car once the gear is in.
        v.ThrottleInput = 1;
        f.Seconds(2);
        Assert.True(v.SpeedKmh < 0.5f);
        Assert.True(v.EngineRpm > v.IdleRpm + 1000, "the engine revs in neutral");
        v.NeutralGear = false;
        v.StartGearChange(0);
        Assert.True(v.ChangingGear);
        // The extra 0.05 s is three frames at 60 per second, so the change is over despite frame
        // rounding.
        f.Seconds(v.GearShiftTime + 0.05f);
        Assert.False(v.ChangingGear);
        Assert.Equal(0, v.CurrentGear);
        f.Seconds(1);
        Assert.True(v.SpeedKmh > 5);
    }

    [Fact]
    public void Can_control_off_ignores_the_driver_and_brakes_to_rest()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: false);
        v.ThrottleInput = 1;
        f.Seconds(4);
        Assert.True(v.SpeedKmh > 40);
        v.CanControl = false;
        // ThrottleInput is still 1 here, so the car has to stop against a held pedal. A timeout
        // would give -1, which the lower bound of 0.1 rejects.
        float took = f.SecondsUntil(() => v.SpeedKmh < 0.3f, 4);
        Assert.InRange(took, 0.1f, 3f);
        v.ThrottleInput = 1; // code or a driver pressing on: still nothing
        f.Seconds(1);
        Assert.True(v.SpeedKmh < 0.3f);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_driving_car()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: false);
        v.ThrottleInput = 1;
        f.Seconds(2);
        var at = v.Transform.Position;
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(2);
        // The equality is exact: frames still step at time scale 0, but not even a rounding error
        // may move the car.
        Assert.Equal(at, v.Transform.Position);
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(0.5f);
        // From a standstill, 2 m in half a second would take 16 m/s² of acceleration, so passing
        // means the car kept its speed through the freeze.
        Assert.True(Vector3.Distance(at, v.Transform.Position) > 2);
    }

    /// <summary>
    /// Drives a fixed 600-frame script in a new fixture and returns four floats per frame, 2400 in
    /// all. Throttle drops at frame 300, steering weaves with a period of about 314 frames, and the
    /// handbrake is on for frames 351 to 379, so sliding is covered too.
    /// </summary>
    private static float[] DriveOnce()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Sports, player: false);
        var log = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            v.ThrottleInput = i < 300 ? 1 : 0.2f;
            v.SteerInput = MathF.Sin(i * 0.02f);
            v.HandbrakeInput = i is > 350 and < 380 ? 1 : 0;
            f.Host.Step();
            var p = v.Transform.Position;
            log.Add(p.X); log.Add(p.Y); log.Add(p.Z); log.Add(v.Transform.Rotation.Y);
        }
        return log.ToArray();
    }

    /// <summary>
    /// The arrays are compared without tolerance, so any state shared between engines, or any use
    /// of real time or unseeded randomness in the physics, could fail this.
    /// </summary>
    [Fact]
    public void Two_runs_drive_the_same_path_bit_for_bit() => Assert.Equal(DriveOnce(), DriveOnce());

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_throttle_key_creeps_at_parking_pace_when_tapped_and_builds_to_full_power_when_held(string name)
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Find(name), new Vector3(0, 0, 0));
        f.Seconds(0.5f);
        // taps: half a second on, half off, for six seconds
        float fastest = 0;
        for (int tap = 0; tap < 6; tap++)
        {
            f.Host.Input.Press(Key.W);
            // Speed is sampled in both halves of the tap because it can still peak after the key
            // is released.
            for (int i = 0; i < 30; i++) { f.Host.Step(); fastest = MathF.Max(fastest, v.SpeedKmh); }
            f.Host.Input.Release(Key.W);
            for (int i = 0; i < 30; i++) { f.Host.Step(); fastest = MathF.Max(fastest, v.SpeedKmh); }
        }
        Assert.InRange(fastest, 1.5f, 6.5f);
        Assert.True(v.Transform.Position.Z > 1f, $"crept {v.Transform.Position.Z:0.00} m");
        f.Seconds(2);
        // held: it stays in the band a moment, then pulls
        f.Host.Input.Press(Key.W);
        // This hold is only a little longer than one 0.5 s tap, so the car must still be near the
        // tapping speed before the power builds.
        f.Seconds(0.6f);
        Assert.True(v.SpeedKmh < 7f, $"{v.SpeedKmh:0.0} km/h after 0.6 s");
        f.Seconds(4f);
        Assert.True(v.SpeedKmh > 20f, $"{v.SpeedKmh:0.0} km/h after 4.6 s");
        f.Host.Input.Release(Key.W);
        // the full lock is kept through the parking band
        Assert.Equal(v.MaxSteerAngle, v.MaxSteerAt(12f));
        Assert.True(v.MaxSteerAt(60f) < v.MaxSteerAngle);
    }

    [Fact]
    public void Keyboard_and_on_screen_controls_drive_the_player_vehicle()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(at: new Vector3(0, 0, 0));
        Assert.Same(v, f.Engine.Vehicles.ActivePlayerVehicle);
        f.Seconds(0.5f);
        f.Host.Input.Press(Key.W);
        f.Seconds(2);
        Assert.True(v.ForwardSpeed > 3);
        f.Host.Input.Release(Key.W);
        f.Seconds(3);
        // the on-screen gas pedal and steering wheel feed the same actions, a frame at a time
        for (int i = 0; i < 120; i++)
        {
            // Both virtual values are set again before every step; setting them once ahead of the
            // loop would not hold them.
            f.Engine.Input.SetVirtual(InputAction.Throttle, 0.8f);
            f.Engine.Input.SetVirtual(InputAction.SteerRight, 1f);
            f.Host.Step();
        }
        Assert.True(v.ThrottleInput > 0.7f && v.SteerInput > 0.9f);
        Assert.True(v.Transform.Yaw < -10);

        f.Host.Input.Press(Key.H);
        f.Host.Input.Press(Key.L);
        f.Host.Step();
        Assert.True(v.Horn && v.Headlights);
        f.Host.Input.Release(Key.H);
        f.Host.Input.Release(Key.L);
        f.Host.Step();
        // The horn sounds only while its key is down, whereas the headlight key toggles, so
        // releasing both turns off just the horn.
        Assert.False(v.Horn);
        Assert.True(v.Headlights);
    }

    [Fact]
    public void Lamps_sounds_and_dashboard_follow_the_vehicle_state()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: false);
        var lights = v.Object.GetComponent<VehicleLights>()!;
        // The button gets no reference to the vehicle; being a child of the vehicle's object is
        // its only link to it.
        var button = v.Object.CreateChild("hazard button").AddComponent<DashboardButton>(b => b.Action = DashboardAction.HazardLights);
        v.ThrottleInput = 1;
        f.Seconds(1);
        Assert.True(v.EngineVolume > 0.3f && v.EnginePitch > 1f);
        v.ThrottleInput = 0;
        v.BrakeInput = 1;
        button.Click();
        v.Headlights = true;
        f.Seconds(0.2f);
        Assert.True(lights.Brake && lights.Hazard && lights.Headlights);
        Assert.Equal(IndicatorLamps.All, v.Indicators);
        button.Click();
        Assert.Equal(IndicatorLamps.Off, v.Indicators);
        // The idle, minimum and maximum volumes all go to zero, so no engine state is left that
        // could give a volume above it.
        v.IdleEngineVolume = v.MinEngineVolume = v.MaxEngineVolume = 0;
        f.Seconds(0.1f);
        Assert.Equal(0f, v.EngineVolume);
    }

    [Fact]
    public void The_player_vehicle_enabled_last_is_active_and_hands_back_when_it_goes()
    {
        var f = new VehicleFixture();
        var first = f.Spawn(at: new Vector3(-5, 0, 0));
        var ai = f.Spawn(at: new Vector3(0, 0, 10), player: false);
        var second = f.Spawn(at: new Vector3(5, 0, 0));
        Assert.Same(second, f.Engine.Vehicles.ActivePlayerVehicle);
        // Deactivating the active vehicle hands control to the player vehicle enabled before it,
        // and enabling it again puts it last, and so active, once more. The AI car spawned in
        // between must not count.
        second.Object.SetActive(false);
        Assert.Same(first, f.Engine.Vehicles.ActivePlayerVehicle);
        second.Object.SetActive(true);
        Assert.Same(second, f.Engine.Vehicles.ActivePlayerVehicle);
        Assert.DoesNotContain(ai, f.Engine.Vehicles.PlayerVehicles);
    }

    [Fact]
    public void Wheels_follow_suspension_steering_and_roll()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: false);
        f.Seconds(1);
        var fl = v.Wheels[0];
        Assert.Equal(fl.RestPosition.Y, fl.Transform.LocalPosition.Y, 2);
        v.SteerInput = 1;
        v.ThrottleInput = 0.3f;
        f.Seconds(1);
        Assert.True(fl.SteerAngle > 20);
        // turned clockwise seen from above: the axle's right end swings back (the spin does not move the axle)
        Assert.True(Vector3.Dot(fl.Transform.Right, v.Transform.Forward) < -0.3f, "front wheel turned right");
        Assert.NotEqual(0f, fl.SpinAngle);
        // Only the front wheels steer, so the rear angle must be exactly zero even in a full turn.
        Assert.Equal(0f, v.Wheels[2].SteerAngle);
    }

    [Fact]
    public void Handbrake_turn_skids_the_rear_wheels_and_they_smoke()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(VehiclePresets.Sports, player: false);
        v.ThrottleInput = 1;
        f.Seconds(4);
        v.ThrottleInput = 0;
        v.SteerInput = 1;
        v.HandbrakeInput = 1;
        // The 0.4 s is short enough to catch the slide while the car still has speed from the 4 s
        // run.
        f.Seconds(0.4f);
        var rear = v.Wheels[2];
        Assert.True(rear.SkidAmount > 0.3f, $"skid {rear.SkidAmount}");
        Assert.NotNull(rear.Smoke);
        Assert.True(rear.Smoke!.GetComponentInChildren<Zandrivo.Platform.Effects.ParticleEmitter>()!.IsPlaying);
        v.HandbrakeInput = 0;
        v.SteerInput = 0;
        v.BrakeInput = 1;
        f.Seconds(3);
        Assert.True(v.Transform.Up.Y > 0.99f, "still on its wheels");
        // The smoke object stays in place after the skid and only its emitter stops, so the same
        // reference can be checked again.
        Assert.False(rear.Smoke.GetComponentInChildren<Zandrivo.Platform.Effects.ParticleEmitter>()!.IsPlaying);
    }
}

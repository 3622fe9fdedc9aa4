using System.Collections;
using System.Numerics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>Indicator lamps: one side, or every lamp blinking together.</summary>
public enum IndicatorLamps
{
    Off,
    Right,
    Left,
    All,
}

/// <summary>
/// How gears are chosen. Automatic: the box shifts by itself and holding the brake at a standstill selects reverse.
/// Semi-automatic: the game picks forward or reverse (<see cref="VehicleController.StartGearChange"/>), the box
/// shifts the forward gears. Manual: only <see cref="VehicleController.ShiftUp"/> and <see cref="VehicleController.ShiftDown"/>.
/// </summary>
public enum GearboxMode
{
    Automatic,
    SemiAutomatic,
    Manual,
}

/// <summary>
/// A road vehicle on ray-cast wheels. Needs a <see cref="RigidBody"/> on its object (whose origin is the centre of
/// mass, on the ground under the middle of the wheelbase) and <see cref="VehicleWheel"/> children. Each physics step
/// it reads its driver (an <see cref="IVehicleInputSource"/> on the object), runs the engine and gearbox, and pushes
/// the body through each wheel: suspension spring and damper, tyre grip within the friction limit, brakes and
/// rolling resistance. It also works out the engine's sound, the lamps and the wheel poses for drawing.
/// </summary>
public sealed class VehicleController : Component
{
    private const float Gravity = 9.81f;

    // ---- settings ----

    /// <summary>The player drives it: it registers as the active player vehicle when enabled.</summary>
    public bool IsPlayerVehicle = true;

    /// <summary>Off: driver inputs are ignored and the vehicle brakes to rest.</summary>
    public bool CanControl = true;

    /// <summary>Peak engine torque in N·m, reached at <see cref="PeakTorqueRpm"/>.</summary>
    public float MaxEngineTorque = 200f;
    public float IdleRpm = 800f;
    public float PeakTorqueRpm = 4000f;
    public float MaxRpm = 6500f;

    public float[] GearRatios = [3.5f, 2.1f, 1.45f, 1.1f, 0.88f];
    public float ReverseRatio = 3.3f;
    public float FinalDrive = 3.9f;

    /// <summary>The engine stops pulling at these speeds.</summary>
    public float MaxSpeedKmh = 130f;
    public float MaxReverseSpeedKmh = 20f;

    /// <summary>Full-brake deceleration as a fraction of gravity (the tyres' grip caps it).</summary>
    public float BrakeDeceleration = 0.9f;

    /// <summary>Tyre friction coefficient on the road.</summary>
    public float Grip = 1.05f;

    /// <summary>How much of the sideways sliding each step's tyre force takes out (0 to 1).</summary>
    public float LateralStiffness = 0.85f;

    /// <summary>Sideways grip left at the handbraked wheels.</summary>
    public float HandbrakeSideGrip = 0.55f;

    /// <summary>Steering lock in degrees at walking pace, and at <see cref="HighSpeedSteerKmh"/> and above.</summary>
    public float MaxSteerAngle = 36f;
    public float HighSpeedSteerAngle = 9f;
    public float HighSpeedSteerKmh = 110f;

    /// <summary>Up to this speed the full lock is kept, so parking manoeuvres turn as tightly as at a standstill.</summary>
    public float ParkingSteerKmh = 15f;

    /// <summary>Full steering travel per second (lock to centre).</summary>
    public float SteerSpeed = 3.2f;

    /// <summary>Throttle rise per second: a pressed key eases in, so walking pace stays precise.</summary>
    public float ThrottleRise = 2.2f;

    /// <summary>Air drag: force = this × speed² (N per (m/s)²).</summary>
    public float AirDrag = 0.42f;

    /// <summary>Rolling resistance as a fraction of the wheel load.</summary>
    public float RollingResistance = 0.015f;

    /// <summary>Suspension spring rate per unit of weight: the spring holds the vehicle at mid travel at rest.
    /// Damping ratio of the suspension (0.3 floaty, 1 stiff).</summary>
    public float SuspensionDamping = 0.55f;

    public GearboxMode Gearbox = GearboxMode.Automatic;

    /// <summary>Seconds the clutch is out during a gear change.</summary>
    public float GearShiftTime = 0.2f;

    /// <summary>Engine sound volumes set by the game (0 silences): at idle, and the range from no to full throttle.</summary>
    public float IdleEngineVolume = 1f;
    public float MinEngineVolume = 1f;
    public float MaxEngineVolume = 1f;

    public IndicatorLamps Indicators = IndicatorLamps.Off;
    public bool Headlights;
    public bool Horn;

    /// <summary>A held handbrake from a dashboard button, on top of the driver's.</summary>
    public bool HandbrakeLocked;

    /// <summary>Brake by itself when nothing is pressed and the vehicle is almost still, so it never creeps.</summary>
    public bool HoldAtRest = true;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask = LayerMask.Everything;

    /// <summary>Overrides the driver found on the object.</summary>
    public IVehicleInputSource? InputSource;

    // ---- driver inputs (what was applied in the last step; code may set them when no driver is present) ----
    public float ThrottleInput;
    public float BrakeInput;
    public float SteerInput;
    public float HandbrakeInput;

    // ---- state ----
    private List<VehicleWheel> _wheels = new(4);
    private Vector3[] _impulses = new Vector3[4];
    private Vector3[] _points = new Vector3[4];
    private bool[] _hitFlags = new bool[4];
    private RayHit[] _hitData = new RayHit[4];
    private Vector3[] _tops = new Vector3[4];
    private RayNeighbourhood _underneath = new();
    private static readonly Vector3 RetryOffset = new(0.0013f, 0, 0.0007f);
    private RigidBody? _rb;
    private float _throttle, _steer;
    private int _gear;
    private float _rpm = 800f;
    private float _speed;
    private bool _registered;
    private Routine? _gearRoutine;

    /// <summary>0 = first forward gear, up to the top gear; -1 = reverse.</summary>
    public int CurrentGear => _gear;

    /// <summary>No gear engaged: the engine revs but does not drive.</summary>
    public bool NeutralGear;

    /// <summary>True during a gear change (no drive).</summary>
    public bool ChangingGear { get; private set; }

    public bool InReverse => _gear < 0;

    public float EngineRpm => _rpm;

    /// <summary>Speed along the vehicle's forward axis, m/s (negative backwards).</summary>
    public float ForwardSpeed => _speed;

    public float SpeedKmh => MathF.Abs(_speed) * 3.6f;

    /// <summary>Current steering angle of the steered wheels, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Throttle after easing in, 0 to 1.</summary>
    public float EffectiveThrottle => _throttle;

    public bool BrakeLightsOn { get; private set; }
    public bool ReverseLightsOn => _gear < 0 && !NeutralGear;

    /// <summary>Whether the indicator lamps that are on are lit at this moment of their blink.</summary>
    public bool IndicatorLampLit => Indicators != IndicatorLamps.Off && VehicleLights.BlinkOn(Object.Engine?.Clock.RealTime ?? 0);

    /// <summary>Engine loudness 0 to 1 out of the three volumes, and the pitch of the engine sound (1 at idle).</summary>
    public float EngineVolume { get; private set; }
    public float EnginePitch { get; private set; } = 1f;

    /// <summary>Largest skid amount of any wheel.</summary>
    public float SkidAmount { get; private set; }

    public bool IsGrounded { get; private set; }

    public IReadOnlyList<VehicleWheel> Wheels
    {
        get
        {
            if (_wheels.Count == 0) FindWheels();
            return _wheels;
        }
    }

    public RigidBody RigidBody => _rb ??= Object.GetComponent<RigidBody>()
        ?? throw new InvalidOperationException($"vehicle '{Object.Name}' has no rigid body");

    /// <summary>The driver in charge now: <see cref="InputSource"/>, else the highest-priority driving component.</summary>
    public IVehicleInputSource? ActiveDriver
    {
        get
        {
            if (InputSource is { IsDriving: true }) return InputSource;
            IVehicleInputSource? best = null;
            var comps = Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IVehicleInputSource s && s.IsDriving && (best is null || s.Priority > best.Priority)) best = s;
            return best;
        }
    }

    /// <summary>The steering lock at <paramref name="kmh"/>: full through the parking band, narrowing to
    /// <see cref="HighSpeedSteerAngle"/> at <see cref="HighSpeedSteerKmh"/>.</summary>
    public float MaxSteerAt(float kmh)
    {
        float span = MathF.Max(1f, HighSpeedSteerKmh - ParkingSteerKmh);
        float lockFraction = Math.Clamp((kmh - ParkingSteerKmh) / span, 0f, 1f);
        return MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * lockFraction;
    }

    // ---- gears ----

    /// <summary>Starts the gear-change routine towards <paramref name="gear"/> (0 first, -1 reverse).</summary>
    public Routine StartGearChange(int gear)
    {
        StopRoutine(_gearRoutine);
        return _gearRoutine = StartRoutine(ChangeGear(gear));
    }

    /// <summary>The gear change: clutch out for <see cref="GearShiftTime"/> of game time, then the new gear.</summary>
    public IEnumerator ChangeGear(int gear)
    {
        ChangingGear = true;
        if (GearShiftTime > 0) yield return Wait.Seconds(GearShiftTime);
        _gear = Math.Clamp(gear, -1, Math.Max(0, GearRatios.Length - 1));
        ChangingGear = false;
        _gearRoutine = null;
    }

    public void ShiftUp()
    {
        if (_gear < GearRatios.Length - 1 && !ChangingGear) StartGearChange(_gear + 1);
    }

    public void ShiftDown()
    {
        if (_gear > -1 && !ChangingGear) StartGearChange(_gear - 1);
    }

    /// <summary>Puts the vehicle in a gear at once, without the clutch pause (set-up, resets).</summary>
    public void SetGearImmediately(int gear)
    {
        StopRoutine(_gearRoutine);
        _gearRoutine = null;
        ChangingGear = false;
        _gear = Math.Clamp(gear, -1, Math.Max(0, GearRatios.Length - 1));
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        FindWheels();
        _rpm = IdleRpm;
        if (IsPlayerVehicle)
        {
            Engine.Vehicles.Register(this);
            _registered = true;
        }
    }

    protected internal override void OnDisable()
    {
        ChangingGear = false;
        _gearRoutine = null;
        if (_registered) Object.Engine?.Vehicles.Unregister(this);
        _registered = false;
    }

    protected internal override void OnStart() => AttachSmoke();

    /// <summary>
    /// Attaches now what the vehicle otherwise makes when it first starts (its wheels' smoke, with their particle
    /// stores): for a vehicle built switched off and woken at a moment of play, which then costs that frame nothing.
    /// </summary>
    public void Prepare()
    {
        FindWheels();
        AttachSmoke();
        foreach (var w in _wheels)
            foreach (var e in w.SmokeEmitters) e.Prepare();
    }

    protected internal override void OnCopied(Component original)
    {
        // the copy gets its own wheel list and scratch arrays, never the original's
        _wheels = new List<VehicleWheel>(4);
        _impulses = new Vector3[4];
        _points = new Vector3[4];
        _hitFlags = new bool[4];
        _hitData = new RayHit[4];
        _tops = new Vector3[4];
        _underneath = new RayNeighbourhood();
        _rb = null;
        _registered = false;
        _gearRoutine = null;
        ChangingGear = false;
    }

    private void FindWheels()
    {
        _wheels.Clear();
        foreach (var child in Object.Children)
            if (child.GetComponent<VehicleWheel>() is { } w) _wheels.Add(w);
        if (_impulses.Length < _wheels.Count)
        {
            _impulses = new Vector3[_wheels.Count];
            _points = new Vector3[_wheels.Count];
            _hitFlags = new bool[_wheels.Count];
            _hitData = new RayHit[_wheels.Count];
            _tops = new Vector3[_wheels.Count];
        }
    }

    private void AttachSmoke()
    {
        var template = GroundMaterials.Of(Engine).WheelSmokeTemplate;
        if (template is null) return;
        foreach (var w in _wheels)
        {
            if (w.Smoke is not null) continue;
            var smoke = Engine.Instantiate(template, Object);
            smoke.Transform.LocalPosition = w.RestPosition - new Vector3(0, w.Radius * 0.9f, 0);
            w.Smoke = smoke;
            w.SmokeEmitters.Clear();
            smoke.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).ForEach(w.SmokeEmitters.Add);
        }
    }

    // ---- the physics step ----

    protected internal override void OnFixedUpdate()
    {
        var rb = RigidBody;
        if (rb.Body is null || _wheels.Count == 0) return;
        float dt = Clock.FixedStep;
        if (dt <= 0) return;

        ReadDriver();

        var q = rb.Rotation;
        var pos = rb.Position;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var vel = rb.Velocity;
        var ang = rb.AngularVelocity;
        _speed = Vector3.Dot(vel, fwd);

        // what the driver's pedals mean in the gear we are in
        UpdateGearbox();
        float dir = _gear < 0 ? -1f : 1f;
        float drivePedal, brakePedal;
        if (Gearbox == GearboxMode.Automatic && _gear < 0)
        {
            drivePedal = BrakeInput;   // in reverse the brake pedal backs up and the gas pedal stops
            brakePedal = ThrottleInput;
        }
        else
        {
            drivePedal = ThrottleInput;
            brakePedal = BrakeInput;
        }
        if (!CanControl) { drivePedal = 0; brakePedal = 1; }
        _throttle = drivePedal > _throttle ? MathF.Min(drivePedal, _throttle + ThrottleRise * dt) : drivePedal;

        float handbrake = MathF.Max(HandbrakeInput, HandbrakeLocked ? 1f : 0f);
        BrakeLightsOn = brakePedal > 0.05f || handbrake > 0.5f; // the hold at rest below does not light them
        if (HoldAtRest && _throttle < 0.02f && MathF.Abs(_speed) < 0.35f && vel.Length() < 0.5f) brakePedal = 1f;

        // steering eases towards the driver's wish; the lock narrows with speed
        float steerTarget = SteerInput;
        float rate = SteerSpeed * dt * (MathF.Sign(steerTarget) != MathF.Sign(_steer) ? 1.6f : 1f);
        _steer += Math.Clamp(steerTarget - _steer, -rate, rate);
        SteerAngle = _steer * MaxSteerAt(SpeedKmh);

        // the engine's pull, shared by the driven wheels on the ground
        int grounded = 0, drivenGrounded = 0;
        var physics = Engine.Physics;
        var hits = _hitFlags;
        var hitData = _hitData;
        // the wheels' rays all fall within a box under the vehicle: gather what lies there once, then cast among it
        var tops = _tops;
        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            float rayLen = w.SuspensionTravel + w.Radius;
            tops[i] = pos + Vector3.Transform(w.RestPosition + new Vector3(0, w.SuspensionTravel * 0.5f, 0), q);
            var bottom = tops[i] - up * rayLen;
            low = Vector3.Min(low, Vector3.Min(tops[i], bottom));
            high = Vector3.Max(high, Vector3.Max(tops[i], bottom) + RetryOffset);
        }
        physics.Gather(_underneath, low, high, GroundMask, TriggerInteraction.Ignore, rb);
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            float rayLen = w.SuspensionTravel + w.Radius;
            hits[i] = physics.RayCast(_underneath, tops[i], -up, out hitData[i], rayLen)
                // a ray exactly along the edge between two mesh triangles can slip through: look again a hair aside
                || physics.RayCast(_underneath, tops[i] + RetryOffset, -up, out hitData[i], rayLen);
            if (hits[i]) { grounded++; if (w.Powered) drivenGrounded++; }
        }
        IsGrounded = grounded > 0;

        float driveForce = 0;
        bool inGear = !NeutralGear && !ChangingGear && GearRatios.Length > 0;
        float ratio = _gear < 0 ? ReverseRatio : GearRatios[Math.Clamp(_gear, 0, GearRatios.Length - 1)];
        float wheelRadius = _wheels[0].Radius;
        if (inGear && drivenGrounded > 0 && _throttle > 0)
        {
            float limit = (_gear < 0 ? MaxReverseSpeedKmh : MaxSpeedKmh) / 3.6f;
            float along = _speed * dir; // speed in the driven direction
            float cut = Math.Clamp((limit - along) / 1.5f, 0f, 1f);
            driveForce = TorqueAt(_rpm) * ratio * FinalDrive * 0.9f / wheelRadius * _throttle * cut;
        }

        float mass = rb.Mass;
        float perWheelMass = mass / MathF.Max(1, grounded);
        float staticLoad = mass * Gravity / _wheels.Count;
        float maxSkid = 0;
        var ground = GroundMaterials.Of(Engine);

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            _impulses[i] = Vector3.Zero;
            float travel = MathF.Max(0.01f, w.SuspensionTravel);
            float rayLen = travel + w.Radius;
            w.SteerAngle = w.Steers ? SteerAngle : 0f;
            if (!hits[i])
            {
                w.IsGrounded = false;
                w.Compression = 0;
                w.Load = 0;
                w.SkidAmount = 0;
                w.GroundCollider = null;
                w.SpinAngle += w.Rpm / 60f * MathF.Tau * dt;
                w.Rpm *= 0.99f;
                w.Pose(-travel * 0.5f);
                w.ShowSmoke(false);
                continue;
            }

            var hit = hitData[i];
            float comp = rayLen - hit.Distance;
            var contact = hit.Point;
            var groundVel = GroundVelocity(hit.Collider, contact);
            var vPoint = vel + Vector3.Cross(ang, contact - pos) - groundVel;

            // suspension: stiff enough to hold the vehicle at mid travel, damped
            float k = staticLoad / (travel * 0.5f);
            float c = SuspensionDamping * 2f * MathF.Sqrt(k * mass / _wheels.Count);
            float rateIn = -Vector3.Dot(vPoint, up);
            float spring = k * comp + c * rateIn;
            if (comp > travel) spring += 8f * k * (comp - travel);
            float load = MathF.Max(0f, spring);
            // a spring pushing more than the body can take back in one step rings; cap at the stop-in-one-step impulse
            load = MathF.Min(load, staticLoad * 6f);
            var impulse = up * (load * dt);

            // tyre: the contact's own forward and sideways directions on the ground
            var n = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var wheelFwd = w.Steers ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathF.PI / 180f)) : fwd;
            var f = wheelFwd - n * Vector3.Dot(wheelFwd, n);
            if (f.LengthSquared() < 1e-6f) f = fwd;
            f = Vector3.Normalize(f);
            var side = Vector3.Normalize(Vector3.Cross(n, f));
            float vf = Vector3.Dot(vPoint, f);
            float vs = Vector3.Dot(vPoint, side);

            var surface = ground[ground.IndexOf(hit.Collider.Material)];
            bool locked = w.Handbrake && handbrake > 0.5f;
            float gripLimit = Grip * w.GripFactor * load * dt;
            float lateralGrip = surface.SidewaysGrip * (locked ? HandbrakeSideGrip : 1f);

            float jLat = -vs * perWheelMass * LateralStiffness;
            float jLong = 0;
            if (w.Powered && drivenGrounded > 0) jLong += driveForce / drivenGrounded * dir * dt;

            // brakes, handbrake and rolling resistance only ever stop the wheel, never push it backwards
            float stopImpulse = -vf * perWheelMass;
            float brakeCap = brakePedal * BrakeDeceleration * Gravity * perWheelMass * dt;
            if (locked) brakeCap = MathF.Max(brakeCap, Grip * load * dt);
            brakeCap += (RollingResistance + surface.Resistance) * load * dt;
            if (!inGear || _throttle <= 0.01f) brakeCap += 0.02f * staticLoad * dt; // engine braking while coasting
            jLong += Math.Clamp(stopImpulse - jLong, -brakeCap, brakeCap);

            float limLong = gripLimit * surface.ForwardGrip;
            float limLat = gripLimit * lateralGrip;
            float el = limLong > 1e-9f ? jLong / limLong : 0f;
            float ea = limLat > 1e-9f ? jLat / limLat : 0f;
            float demand = MathF.Sqrt(el * el + ea * ea);
            if (demand > 1f)
            {
                jLong /= demand;
                jLat /= demand;
            }
            impulse += f * jLong + side * jLat;

            _impulses[i] = impulse;
            _points[i] = contact;

            // what the wheel shows: suspension, spin, slip
            w.IsGrounded = true;
            w.GroundCollider = hit.Collider;
            w.GroundMaterialIndex = ground.IndexOf(hit.Collider.Material);
            w.ContactPoint = contact;
            w.ContactNormal = n;
            w.Load = load;
            w.Compression = Math.Clamp(comp / travel, 0f, 1f);
            w.SidewaysSlip = vs;
            float spinSpeed = locked || (brakePedal > 0.9f && demand > 1f) ? 0f : vf / w.Radius;
            if (w.Powered && demand > 1f && _throttle > 0.5f && !locked) spinSpeed += _throttle * 25f * dir; // wheelspin
            w.ForwardSlip = spinSpeed * w.Radius - vf;
            w.Rpm = spinSpeed * 60f / MathF.Tau;
            w.SpinAngle = (w.SpinAngle + spinSpeed * dt) % MathF.Tau;
            float skid = MathF.Max((MathF.Abs(vs) - 1.2f) / 3f, (MathF.Abs(w.ForwardSlip) - 2f) / 5f);
            if (demand > 1.05f) skid = MathF.Max(skid, (demand - 1.05f) * 0.8f);
            w.SkidAmount = Math.Clamp(skid, 0f, 1f);
            maxSkid = MathF.Max(maxSkid, w.SkidAmount);
            float centre = MathF.Min(comp, travel) - travel * 0.5f;
            w.Pose(centre);
            w.ShowSmoke(w.SkidAmount > surface.ParticleThreshold);
        }
        SkidAmount = maxSkid;

        // air drag at the centre of mass
        float v2 = vel.LengthSquared();
        if (v2 > 1e-4f)
        {
            var drag = -Vector3.Normalize(vel) * (AirDrag * v2 * dt);
            rb.AddForce(drag, ForceMode.Impulse);
        }
        // all wheels pushed from the same state, then applied together (one after another would bias the yaw)
        for (int i = 0; i < _wheels.Count; i++)
            if (_impulses[i] != Vector3.Zero) rb.AddForceAtPosition(_impulses[i], _points[i], ForceMode.Impulse);

        UpdateEngine(dt, inGear, ratio, drivenGrounded > 0);
    }

    private void ReadDriver()
    {
        var driver = ActiveDriver;
        if (driver is not null)
        {
            var i = driver.Read(this).Clamped();
            ThrottleInput = i.Throttle;
            BrakeInput = i.Brake;
            SteerInput = i.Steer;
            HandbrakeInput = i.Handbrake;
        }
        if (!CanControl)
        {
            ThrottleInput = 0;
            BrakeInput = 0;
            SteerInput = 0;
            HandbrakeInput = 0;
        }
    }

    private void UpdateGearbox()
    {
        if (ChangingGear || GearRatios.Length == 0) return;
        if (Gearbox == GearboxMode.Automatic && CanControl)
        {
            // direction from the pedals at (near) standstill
            if (_gear >= 0 && BrakeInput > 0.1f && ThrottleInput < 0.05f && _speed < 0.4f) { StartGearChange(-1); return; }
            if (_gear < 0 && ThrottleInput > 0.1f && BrakeInput < 0.05f && _speed > -0.4f) { StartGearChange(0); return; }
        }
        if (Gearbox == GearboxMode.Manual || _gear < 0 || NeutralGear) return;
        // forward gears shift by engine speed
        float shiftUp = MaxRpm * 0.88f, shiftDown = MaxRpm * 0.42f;
        if (_gear < GearRatios.Length - 1 && RpmFor(_speed, GearRatios[_gear]) > shiftUp && _throttle > 0.1f) StartGearChange(_gear + 1);
        else if (_gear > 0 && RpmFor(_speed, GearRatios[_gear - 1]) < shiftUp * 0.8f && RpmFor(_speed, GearRatios[_gear]) < shiftDown) StartGearChange(_gear - 1);
    }

    private float RpmFor(float speed, float ratio) =>
        MathF.Abs(speed) / MathF.Max(0.05f, _wheels.Count > 0 ? _wheels[0].Radius : 0.3f) * 60f / MathF.Tau * ratio * FinalDrive;

    /// <summary>Engine torque at <paramref name="rpm"/>: a broad hump peaking at <see cref="PeakTorqueRpm"/>.</summary>
    public float TorqueAt(float rpm)
    {
        float span = MathF.Max(1f, MaxRpm - IdleRpm);
        float x = (rpm - PeakTorqueRpm) / span;
        return MaxEngineTorque * Math.Clamp(1f - 1.6f * x * x, 0.45f, 1f);
    }

    private void UpdateEngine(float dt, bool inGear, float ratio, bool drivenOnGround)
    {
        float target;
        float free = IdleRpm + _throttle * (MaxRpm - IdleRpm) * 0.75f;
        if (inGear && drivenOnGround)
            target = MathF.Max(IdleRpm + _throttle * 900f, RpmFor(_speed, ratio));
        else
            target = free;
        if (SkidAmount > 0.5f && _throttle > 0.5f) target = MathF.Max(target, free);
        target = MathF.Min(target, MaxRpm);
        _rpm += (target - _rpm) * MathF.Min(1f, dt * 7f);

        float rev = Math.Clamp((_rpm - IdleRpm) / MathF.Max(1f, MaxRpm - IdleRpm), 0f, 1f);
        EnginePitch = 0.85f + 1.15f * rev;
        float running = MinEngineVolume + (MaxEngineVolume - MinEngineVolume) * _throttle;
        EngineVolume = Math.Clamp(MathF.Max(IdleEngineVolume * 0.35f, running * (0.35f + 0.65f * MathF.Max(_throttle, rev))), 0f, 1f);
        if (IdleEngineVolume <= 0 && MinEngineVolume <= 0 && MaxEngineVolume <= 0) EngineVolume = 0;
    }

    private static Vector3 GroundVelocity(Collider c, Vector3 point)
    {
        var body = c.Body;
        if (body is null || body.IsStatic) return Vector3.Zero;
        var v = body.Body.Velocity.ToV();
        var w = body.Body.AngularVelocity.ToV();
        return v + Vector3.Cross(w, point - body.Body.Position.ToV());
    }

    protected internal override void OnUpdate()
    {
        if (Object.GetComponent<VehicleLights>() is not { } lights) return;
        lights.Headlights = Headlights;
        lights.Brake = BrakeLightsOn;
        lights.Reverse = ReverseLightsOn;
        lights.IndicatorLeft = Indicators == IndicatorLamps.Left;
        lights.IndicatorRight = Indicators == IndicatorLamps.Right;
        lights.Hazard = Indicators == IndicatorLamps.All;
    }

    /// <summary>Stops the vehicle dead where it is (resets, cut scenes).</summary>
    public void StopDead()
    {
        var rb = RigidBody;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        _throttle = 0;
        _speed = 0;
    }
}

using System.Numerics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Platform.Driving;

/// <summary>
/// A point of a driving path: the vehicle's centre passes through it at up to <see cref="SpeedKmh"/>.
/// <see cref="Reverse"/> drives the leg that ends here backwards; <see cref="Stop"/> brings the vehicle to rest with
/// its centre on the point (within the driver's tolerance), facing along the path, before it goes on.
/// </summary>
public readonly record struct DriveWaypoint(Vector3 Position, float SpeedKmh = 30f, bool Reverse = false, bool Stop = false);

/// <summary>
/// The computer driver: follows a path of waypoints, steering at a point ahead on the path (pure pursuit), slowing for
/// corners and for stops so that it comes to rest on a stop point, backing up when it is stuck or when the path turns
/// too sharply to make in one go. It drives the vehicle it sits on, over the player's controls (it is an
/// <see cref="IVehicleInputSource"/> of higher priority): the race opponent, and the autopilot of the player's car.
/// </summary>
public sealed class AiDriver : Component, IVehicleInputSource
{
    // ---- settings ----
    public List<DriveWaypoint> Path = new();

    /// <summary>After the last point, start again at the first (race laps). Stops are still honoured.</summary>
    public bool Loop;

    /// <summary>How close to a stop point counts as on it, metres along the path.</summary>
    public float StopTolerance = 0.2f;

    /// <summary>Cornering grip the driver allows itself (m/s²) and its braking (m/s²).</summary>
    public float CornerAcceleration = 3.2f;
    public float BrakeAcceleration = 3.0f;

    /// <summary>Steering aim distance: <see cref="LookAheadMin"/> + speed × <see cref="LookAheadPerSpeed"/>, up to <see cref="LookAheadMax"/>.</summary>
    public float LookAheadMin = 3.2f;
    public float LookAheadPerSpeed = 0.45f;
    public float LookAheadMax = 14f;

    /// <summary>At a stop, how far off the path's line (metres) and how skewed (degrees) the vehicle may stand;
    /// beyond that it backs out along the line and comes in again (up to three times).</summary>
    public float LateralTolerance = 0.3f;
    public float HeadingTolerance = 6f;

    /// <summary>Waypoints closer than this are taken as passed.</summary>
    public float PassRadius = 1.5f;

    /// <summary>Wants to drive (off: the player's controls take over again).</summary>
    public bool Driving = true;

    // ---- state ----
    private VehicleController? _vehicle;
    private int _target;
    private float _stuckFor;
    private float _recoverFor;
    private float _recoverSteer;
    private float _heldFor;
    private bool _correcting;
    private float _flip = 1f;
    private float _push;
    private bool _retreat;
    private Vector3? _origin;
    private int _attempts;

    public int Priority => 10;

    public bool IsDriving => IsActiveAndEnabled && Driving && !Arrived && Path.Count > 0;

    /// <summary>Index of the waypoint driven towards.</summary>
    public int TargetIndex => _target;

    /// <summary>Laps completed on a looped path.</summary>
    public int Laps { get; private set; }

    /// <summary>Reached the end of a path that does not loop (and stopped there if the last point is a stop).</summary>
    public bool Arrived { get; private set; }

    /// <summary>Backing up to get free or to make a sharp turn.</summary>
    public bool Recovering => _recoverFor > 0;

    /// <summary>Raised once at a stop point and once at the end of the path.</summary>
    public event Action<AiDriver, int>? ReachedStop;
    public event Action<AiDriver>? ReachedEnd;

    /// <summary>Gives the driver a new path, to be driven from its first point (whether it drives now is <see cref="Driving"/>).</summary>
    public void SetPath(IEnumerable<DriveWaypoint> points, bool loop = false)
    {
        bool driving = Driving;
        Path = points.ToList();
        Loop = loop;
        Restart();
        Driving = driving;
    }

    /// <summary>Starts the path again from its first point, driving.</summary>
    public void Restart()
    {
        _target = 0;
        Laps = 0;
        Arrived = false;
        _stuckFor = _recoverFor = _heldFor = 0;
        _correcting = _retreat = false;
        _attempts = 0;
        _origin = null;
        Driving = true;
    }

    protected internal override void OnCopied(Component original)
    {
        _vehicle = null;
        ReachedStop = null;
        ReachedEnd = null;
    }

    private VehicleController? Vehicle => _vehicle ??= Object.GetComponent<VehicleController>();

    public VehicleInputs Read(VehicleController vehicle) => Read(vehicle, 0);

    private VehicleInputs Read(VehicleController vehicle, int passed)
    {
        _vehicle = vehicle;
        if (Path.Count == 0 || Arrived) return new VehicleInputs(0, 1, 0, 0);
        _origin ??= vehicle.Transform.Position; // the first leg runs from where the drive began
        float dt = Clock.FixedStep;
        if (vehicle.Gearbox != GearboxMode.SemiAutomatic) vehicle.Gearbox = GearboxMode.SemiAutomatic;
        vehicle.NeutralGear = false;

        var t = vehicle.Transform;
        var pos = t.Position;
        var fwd = Flat(t.Forward);
        var right = Flat(t.Right);
        float speed = vehicle.ForwardSpeed;
        float wheelBase = WheelBase(vehicle);

        var wp = Path[_target];
        bool hard = IsHard(_target);
        float dir = wp.Reverse ? -1f : 1f;
        if (_correcting) dir = -dir;

        // ---- progress along the path ----
        var segStart = SegmentStart();
        var segDir = Flat(wp.Position - segStart);
        if (segDir.LengthSquared() < 1e-6f) segDir = fwd * (wp.Reverse ? -1 : 1);
        segDir = Vector3.Normalize(segDir);
        float along = Vector3.Dot(Flat(wp.Position - pos), segDir); // still to go to the target, along the segment

        if (!hard)
        {
            // passed it, close to it, or circling it inside our turning circle: take it as done
            var toWp = Flat(wp.Position - pos);
            float off = MathF.Abs(MathF.Atan2(Vector3.Dot(toWp, right), Vector3.Dot(toWp, fwd) * dir));
            float turning = wheelBase / MathF.Tan(MathF.Max(0.1f, vehicle.MaxSteerAngle * MathF.PI / 180f));
            bool circling = toWp.Length() < turning * 1.1f && off > 1.2f;
            if ((along < 0.5f || toWp.Length() < PassRadius || circling) && passed < Path.Count)
            {
                Advance();
                return Read(vehicle, passed + 1);
            }
        }

        // ---- a stop point: come to rest on it, square and centred, or back out and try again ----
        if (hard)
        {
            bool still = MathF.Abs(speed) < 0.06f;
            float legDir = wp.Reverse ? -1f : 1f;
            if (_retreat)
            {
                if (along >= RetreatDistance(wheelBase)) _retreat = false;
            }
            else if (MathF.Abs(along) <= StopTolerance && still)
            {
                float offset = MathF.Abs(Vector3.Dot(Flat(pos - wp.Position), new Vector3(-segDir.Z, 0, segDir.X)));
                float squareness = Vector3.Dot(fwd * legDir, segDir);
                if ((offset > LateralTolerance || squareness < MathF.Cos(HeadingTolerance * MathF.PI / 180f)) && _attempts < 3)
                {
                    _attempts++;
                    _retreat = true;
                    _correcting = false;
                }
                else
                {
                    _heldFor += dt;
                    if (_heldFor > 0.25f)
                    {
                        _heldFor = 0;
                        _attempts = 0;
                        _correcting = false;
                        ReachedStop?.Invoke(this, _target);
                        Advance();
                    }
                    return Hold();
                }
            }
            _heldFor = 0;
            if (!_retreat)
            {
                if (along < -StopTolerance && still && !_correcting) _correcting = true;       // overshot: come back
                else if (along > StopTolerance && still && _correcting) _correcting = false;   // undershot while coming back
            }
            dir = legDir * (_correcting || _retreat ? -1f : 1f);
        }

        // ---- direction and gear ----
        float pursuitDir = dir; // the way the path goes; backing up to recover runs the other way
        if (_recoverFor > 0) dir = -dir;
        int wantGear = dir < 0 ? -1 : 0;
        bool gearRight = dir < 0 ? vehicle.CurrentGear < 0 : vehicle.CurrentGear >= 0;
        if (!gearRight || vehicle.ChangingGear)
        {
            if (MathF.Abs(speed) < 0.4f && !vehicle.ChangingGear) vehicle.StartGearChange(wantGear);
            return new VehicleInputs(0, 1, 0, 0);
        }

        // ---- steering: aim at a point ahead on the path ----
        float v = MathF.Abs(speed);
        float lookAhead = Math.Clamp(LookAheadMin + v * LookAheadPerSpeed, LookAheadMin, LookAheadMax);
        // backing out of a missed stop: aim further back along the stop's own line
        var aim = _retreat ? wp.Position - segDir * (MathF.Max(0, along) + lookAhead) : AimPoint(pos, lookAhead);
        var rear = pos - fwd * (wheelBase * 0.5f); // the rear axle moves along the body whichever way we go
        var toAim = Flat(aim - rear);
        float ahead = Vector3.Dot(toAim, fwd) * pursuitDir;
        float side = Vector3.Dot(toAim, right);
        float alpha = MathF.Atan2(side, ahead);
        float ld = MathF.Max(toAim.Length(), 0.5f);
        float pull = MathF.Abs(alpha) > MathF.PI / 2 ? MathF.Sign(alpha) : MathF.Sin(alpha); // behind us: full lock
        float steerRad = MathF.Atan(2f * wheelBase * pull / ld);
        float maxSteer = CurrentMaxSteer(vehicle) * MathF.PI / 180f;
        float steer = Math.Clamp(steerRad / MathF.Max(maxSteer, 0.05f), -1f, 1f);

        // the aim point is out of reach this way round (a hairpin, or started facing the wrong way): back up a little
        if (_recoverFor <= 0 && MathF.Abs(alpha) > 1.75f && FlatDistance(pos, aim) < 4f * wheelBase / MathF.Tan(maxSteer) && !hard)
        {
            _recoverFor = 2.0f;
            _recoverSteer = -MathF.Sign(alpha);
        }

        // ---- speed: the slowest of what the path allows ahead ----
        float want = _retreat ? 1.8f : AllowedSpeed(along, hard);
        if (_recoverFor > 0)
        {
            _recoverFor -= dt;
            want = 1.6f;
            steer = _recoverSteer;
            if (MathF.Abs(alpha) < 0.5f && _stuckFor <= 0) _recoverFor = MathF.Min(_recoverFor, 0.3f);
        }

        // stuck against something: back up for a moment with the wheels the other way
        float travel = speed * dir;
        if (want > 0.5f && travel < 0.15f && _push > 0.35f && _recoverFor <= 0) _stuckFor += dt;
        else _stuckFor = MathF.Max(0, _stuckFor - dt);
        if (_stuckFor > 1.2f)
        {
            _stuckFor = 0;
            _recoverFor = 1.8f;
            // back out with the wheels the other way; straight ahead gives no new angle, so pick a side
            _recoverSteer = MathF.Abs(steer) > 0.3f ? -MathF.Sign(steer) : (_flip = -_flip);
        }

        // pedals from the speed error
        float err = want - travel;
        float throttle = 0, brake = 0;
        // a slowly growing push for slopes, kerbs and heavy vehicles that do not move on a light throttle
        _push = err > 0.3f ? MathF.Min(0.8f, _push + 0.4f * dt) : MathF.Max(0f, _push - 1.5f * dt);
        if (travel < -0.3f) brake = 1; // rolling the wrong way
        else if (err > 0.05f) throttle = Math.Clamp(0.12f + err * 0.35f + _push, 0f, 1f);
        else if (err < -0.25f) brake = Math.Clamp(-err * 0.4f, 0f, 1f);
        if (want <= 0.01f) { throttle = 0; brake = MathF.Max(brake, 0.6f); }
        return new VehicleInputs(throttle, brake, steer, 0);
    }

    private static VehicleInputs Hold() => new(0, 1, 0, 0);

    private void Advance()
    {
        _stuckFor = 0;
        _recoverFor = 0;
        _correcting = _retreat = false;
        _attempts = 0;
        if (_target + 1 < Path.Count)
        {
            _target++;
            return;
        }
        if (Loop)
        {
            _target = 0;
            Laps++;
            return;
        }
        Arrived = true;
        ReachedEnd?.Invoke(this);
    }

    /// <summary>A point the vehicle must stop at: a stop, a change of direction, or the end of an open path.</summary>
    private bool IsHard(int i)
    {
        var p = Path[i];
        if (p.Stop) return true;
        if (i == Path.Count - 1) return !Loop;
        return Path[i + 1].Reverse != p.Reverse;
    }

    private Vector3 SegmentStart()
    {
        if (_target > 0) return Path[_target - 1].Position;
        if (Loop && Path.Count > 1 && Laps > 0) return Path[^1].Position;
        return _origin ?? Path[0].Position;
    }

    /// <summary>The point <paramref name="distance"/> ahead along the path from the vehicle's place on it, running on
    /// past a stop point along the stop's own direction (so the vehicle arrives straight).</summary>
    private Vector3 AimPoint(Vector3 pos, float distance)
    {
        var a = SegmentStart();
        var b = Path[_target].Position;
        var ab = Flat(b - a);
        float len = ab.Length();
        Vector3 start;
        if (len < 1e-3f) start = b;
        else
        {
            float tt = Math.Clamp(Vector3.Dot(Flat(pos - a), ab) / (len * len), 0f, 1f);
            start = a + ab * tt;
        }
        float left = distance;
        var from = start;
        int i = _target;
        var lastDir = len > 1e-3f ? ab / len : Flat(Vehicle?.Transform.Forward ?? Vector3.UnitZ);
        for (int guard = 0; guard < Path.Count + 1; guard++)
        {
            var to = Path[i].Position;
            var d = Flat(to - from);
            float l = d.Length();
            if (l >= left) return from + d * (left / MathF.Max(l, 1e-6f));
            left -= l;
            if (l > 1e-3f) lastDir = d / l;
            from = to;
            if (IsHard(i)) break;
            int next = i + 1;
            if (next >= Path.Count)
            {
                if (!Loop) break;
                next = 0;
            }
            i = next;
        }
        return from + lastDir * left;
    }

    private float AllowedSpeed(float alongToTarget, bool targetHard)
    {
        float want = Path[_target].SpeedKmh / 3.6f;
        float dist = MathF.Max(0, alongToTarget);
        if (targetHard)
        {
            // stop on the point: the braking curve, and a creep for the last metre
            float s = _correcting ? -alongToTarget : alongToTarget;
            if (s <= StopTolerance * 0.4f) return 0;
            float creep = MathF.Min(0.7f, want);
            return MathF.Min(want, MathF.Max(creep * MathF.Min(1f, s / 0.6f + 0.25f), MathF.Sqrt(2f * BrakeAcceleration * 0.55f * MathF.Max(0, s - 0.15f))));
        }
        int i = _target;
        var prev = Path[i].Position;
        for (int n = 0; n < Path.Count && dist < 120f; n++)
        {
            float vi = MathF.Min(Path[i].SpeedKmh / 3.6f, CornerSpeed(i));
            if (IsHard(i)) vi = 0;
            want = MathF.Min(want, MathF.Sqrt(vi * vi + 2f * BrakeAcceleration * dist));
            if (IsHard(i)) break;
            int next = i + 1;
            if (next >= Path.Count)
            {
                if (!Loop) break;
                next = 0;
            }
            dist += FlatDistance(prev, Path[next].Position);
            prev = Path[next].Position;
            i = next;
        }
        return want;
    }

    /// <summary>How fast the turn at waypoint <paramref name="i"/> can be taken: the circle that fits between its two legs.</summary>
    private float CornerSpeed(int i)
    {
        int n = Path.Count;
        if (n < 3 || (!Loop && (i == 0 || i == n - 1))) return float.MaxValue;
        var a = Path[(i - 1 + n) % n].Position;
        var b = Path[i].Position;
        var c = Path[(i + 1) % n].Position;
        var d1 = Flat(b - a);
        var d2 = Flat(c - b);
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-3f || l2 < 1e-3f) return float.MaxValue;
        float cos = Math.Clamp(Vector3.Dot(d1, d2) / (l1 * l2), -1f, 1f);
        float turn = MathF.Acos(cos);
        if (turn < 0.05f) return float.MaxValue;
        float tangent = MathF.Min(l1, l2) * 0.5f;
        float radius = tangent / MathF.Tan(turn / 2f);
        return MathF.Max(1.5f, MathF.Sqrt(CornerAcceleration * radius));
    }

    private static float RetreatDistance(float wheelBase) => MathF.Max(6f, wheelBase * 2.2f);

    private static float CurrentMaxSteer(VehicleController v) => v.MaxSteerAt(v.SpeedKmh);

    private static float WheelBase(VehicleController v)
    {
        var wheels = v.Wheels;
        if (wheels.Count < 2) return 2.6f;
        float min = float.MaxValue, max = float.MinValue;
        // by index: a foreach over the read-only list would allocate its enumerator every physics step
        for (int i = 0; i < wheels.Count; i++)
        {
            min = MathF.Min(min, wheels[i].RestPosition.Z);
            max = MathF.Max(max, wheels[i].RestPosition.Z);
        }
        return MathF.Max(1f, max - min);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();
}

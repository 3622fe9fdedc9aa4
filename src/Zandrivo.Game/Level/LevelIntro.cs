using System.Numerics;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// The opening of a level without a cut scene: the camera starts high over the goal, glides back along the route
/// and settles behind the car where the chase camera takes over, while letterbox bars carry the level's name and
/// goal. The level stands still meanwhile (its time is frozen, as behind the instruction panel, and the sweep runs
/// on real time), so the level plays afterwards exactly as it would have without it: the clock, the time bonus, the
/// parking time, the rival and the autopilot all start when it ends. A driving key, a pad button or a click skips it;
/// pausing ends it. It plays once per level start: a restart of the same level (quick restart or RETRY) goes
/// straight to the car.
/// </summary>
public sealed class LevelIntro : Component
{
    /// <summary>Game seconds the sweep takes.</summary>
    public const float Length = 3f;

    /// <summary>The camera the sweep flies, and the driving camera it stands in for meanwhile.</summary>
    public SceneObject? SweepCamera, MainCamera;

    /// <summary>The route from the car's start to where the level is won (the bay's centre, the finish), smoothed.</summary>
    public Vector3[] Route = [];

    /// <summary>Things the camera must keep its distance from though nothing solid stands there (checkpoint hoops): centre and radius.</summary>
    public (Vector3 Centre, float Radius)[] KeepClear = [];

    /// <summary>The letterbox and its caption.</summary>
    public IntroCaption? Caption;

    /// <summary>The level's instruction panel: the sweep waits until the player has closed it.</summary>
    public SceneObject? InstructionPanel;

    /// <summary>The pause panel: pausing ends the sweep, so the panel is seen over the driving screen.</summary>
    public SceneObject? PausePanel;

    public bool IsPlaying { get; private set; }
    public bool IsOver { get; private set; }

    /// <summary>The sweep was cut short by the player.</summary>
    public bool Skipped { get; private set; }

    /// <summary>True while the level's start should wait for the intro (it has not played or been skipped yet).</summary>
    public bool Holds => !IsOver && IsActiveAndEnabled;

    /// <summary>Raised once, when the intro is over (played, skipped or left out).</summary>
    public event Action? Ended;

    private double _startedAt;
    private long _startedFrame;
    private VehicleController? _car;

    // the level's screens, faded out behind the letterbox while it is up
    private readonly List<UiGroup> _faded = [];

    protected override void OnUpdate()
    {
        if (IsOver) return;
        if (!IsPlaying)
        {
            // the level's instruction comes first; the sweep starts the frame after it is closed
            if (InstructionPanel is { ActiveSelf: true }) return;
            if (!Begin()) return;
        }
        if (PausePanel is { ActiveSelf: true } || Clock.FrameCount > _startedFrame && SkipPressed()) Skip();
    }

    /// <summary>Cuts the intro short (or, before it began, leaves it out): the car and the driving camera come back at once.</summary>
    public void Skip()
    {
        if (IsOver) return;
        Skipped = true;
        if (IsPlaying) End();
        else Finish();
    }

    protected override void OnLateUpdate()
    {
        if (!IsPlaying || _car is null) return;
        float t = (float)((Clock.RealTime - _startedAt) / Length);
        if (t >= 1f)
        {
            End();
            return;
        }
        Place(t);
        float open = Caption?.Show(t) ?? 1f;
        foreach (var g in _faded) g.Alpha = 1f - open;
    }

    private bool Begin()
    {
        _car = Engine.Vehicles.ActivePlayerVehicle;
        if (_car is null || SweepCamera is null)
        {
            Finish();
            return false;
        }
        IsPlaying = true;
        _startedAt = Clock.RealTime;
        _startedFrame = Clock.FrameCount;
        Clock.TimeScale = 0f;
        MainCamera?.SetActive(false);
        SweepCamera.SetActive(true);
        Caption?.Object.SetActive(true);
        foreach (var canvas in Engine.FindComponents<UiCanvas>())
        {
            if (Caption is not null && canvas.Object == Caption.Object || canvas.SortOrder >= IntroCaption.SortOrder) continue;
            _faded.Add(canvas.Object.GetComponent<UiGroup>() ?? canvas.Object.AddComponent<UiGroup>());
        }
        PlanLift();
        Place(0);
        Caption?.Show(0);
        return true;
    }

    private void End()
    {
        IsPlaying = false;
        SweepCamera?.SetActive(false);
        MainCamera?.SetActive(true);
        // the level starts now, unless the player paused it (resuming lets it go)
        if (PausePanel is not { ActiveSelf: true }) Clock.TimeScale = 1f;
        foreach (var g in _faded)
            if (!g.IsDestroyed) g.Alpha = 1f;
        _faded.Clear();
        Finish();
    }

    private void Finish()
    {
        IsOver = true;
        Caption?.Object.SetActive(false);
        Ended?.Invoke();
    }

    /// <summary>A driving key, the confirm key, a pad button (not Start: that pauses) or a click.</summary>
    private bool SkipPressed()
    {
        if (Engine.Services.Find<InputService>() is not { } input) return false;
        if (input.WasPressed(InputAction.Throttle) || input.WasPressed(InputAction.Brake) || input.WasPressed(InputAction.SteerLeft)
            || input.WasPressed(InputAction.SteerRight) || input.WasPressed(InputAction.Handbrake) || input.WasPressed(InputAction.Confirm))
            return true;
        // any click: the world lies under the level's drag area, and a press of a button there ends the sweep too
        if (input.PointerPressed) return true;
        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
            if (b is not (GamepadButton.Start or GamepadButton.Back) && input.WasPressed(b)) return true;
        return false;
    }

    private void Place(float t)
    {
        var (at, look) = Sample(t, _car!.Transform, MainCamera?.GetComponent<ChaseCamera>());
        var cam = SweepCamera!.Transform;
        cam.Position = at;
        var forward = look - at;
        if (forward.LengthSquared() > 1e-6f) cam.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <summary>
    /// The camera's place and aim <paramref name="t"/> of the way through (0 to 1): it starts high behind the goal
    /// looking at it and flies back along the route, always looking on towards the goal, coming down until it settles
    /// at the chase camera's resting place behind <paramref name="car"/>.
    /// </summary>
    public (Vector3 At, Vector3 Look) Sample(float t, Transform car, ChaseCamera? chase)
    {
        float k = Math.Clamp(t, 0f, 1f);
        k = k * k * (3f - 2f * k);
        var (endAt, endLook) = BehindTheCar(car, chase);
        if (Route.Length < 2) return (endAt, endLook);
        float length = RouteLength();
        // the camera trails the point it looks at by a fixed stretch of road
        float lead = MathF.Min(LeadMetres, length * 0.5f);
        float from = length - lead;
        float along = from * (1f - k);
        var at = PointAt(along) + new Vector3(0, StartHeight + (endAt.Y - endLook.Y - StartHeight) * k + LiftAt(t), 0);
        var look = PointAt(along + lead);
        // over the last stretch it slides onto the chase camera's own place
        float settle = Math.Clamp((k - 0.65f) / 0.35f, 0f, 1f);
        settle = settle * settle * (3f - 2f * settle);
        return (Vector3.Lerp(at, endAt, settle), Vector3.Lerp(look, endLook, settle));
    }

    // ---- keeping the flight clear ----

    /// <summary>Samples of the flight, the extra heights tried at each, and how far the camera keeps from walls and hoops.</summary>
    private const int LiftSamples = 48;
    private static readonly float[] Lifts = [0f, 2f, 4f, 7f, 10f, 14f, 18f];
    private const float WallGap = 5.5f, HoopGap = 6f, SightSlack = 4f;
    private static readonly int Solid = LayerMask.Of(Layers.Default, Layers.Ground, Layers.Obstacle);

    private float[] _lift = [];

    /// <summary>The extra height planned for the flight <paramref name="t"/> of the way through (0 before a plan is made).</summary>
    public float LiftAt(float t)
    {
        if (_lift.Length < 2) return 0f;
        float x = Math.Clamp(t, 0f, 1f) * (_lift.Length - 1);
        int i = Math.Min((int)x, _lift.Length - 2);
        return _lift[i] + (_lift[i + 1] - _lift[i]) * (x - i);
    }

    /// <summary>
    /// Where the flight low over the route would skim a rock wall, look through a building at the road ahead or
    /// brush past a checkpoint hoop, it climbs just enough to clear it, rising before and sinking after it smoothly.
    /// </summary>
    private void PlanLift()
    {
        _lift = [];
        if (Route.Length < 2 || _car is null) return;
        var chase = MainCamera?.GetComponent<ChaseCamera>();
        var body = _car.Object.GetComponent<RigidBody>();
        var need = new float[LiftSamples + 1];
        for (int i = 0; i <= LiftSamples; i++)
        {
            float t = i / (float)LiftSamples;
            var (at, look) = Sample(t, _car.Transform, chase);
            need[i] = Lifts[^1];
            foreach (float lift in Lifts)
                if (IsClear(at + new Vector3(0, lift, 0), look, body))
                {
                    need[i] = lift;
                    break;
                }
        }
        // rise ahead of a need and sink after it (the widest need nearby), then round the steps off
        var held = new float[need.Length];
        for (int i = 0; i < need.Length; i++)
            for (int j = Math.Max(0, i - 4); j <= Math.Min(need.Length - 1, i + 4); j++) held[i] = MathF.Max(held[i], need[j]);
        var lifts = new float[need.Length];
        for (int i = 0; i < need.Length; i++)
        {
            float sum = 0f;
            int n = 0;
            for (int j = Math.Max(0, i - 3); j <= Math.Min(need.Length - 1, i + 3); j++, n++) sum += held[j];
            lifts[i] = sum / n;
        }
        _lift = lifts;
    }

    /// <summary>Nothing solid between <paramref name="at"/> and the road it looks at, no wall within reach, no hoop close by.</summary>
    private bool IsClear(Vector3 at, Vector3 look, RigidBody? car)
    {
        foreach (var (centre, radius) in KeepClear)
            if (Vector3.Distance(at, centre) < radius + HoopGap) return false;
        // the view may end on a deck, a ramp or a trailer's floor a little off the route's own height: what counts
        // is that it reaches the place it looks at
        var to = look + new Vector3(0, 1f, 0);
        var sight = to - at;
        if (Engine.Physics.RayCast(at, sight, out var hit, sight.Length(), Solid, TriggerInteraction.Ignore, car)
            && Vector3.Distance(hit.Point, to) > SightSlack) return false;
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
            if (Engine.Physics.RayCast(at, side, out _, WallGap, Solid, TriggerInteraction.Ignore, car)) return false;
        return true;
    }

    /// <summary>Metres of road between the camera and the point it looks at, and how high it starts over the road.</summary>
    public const float LeadMetres = 22f, StartHeight = 24f;

    private float _length = -1f;

    private float RouteLength()
    {
        if (_length >= 0) return _length;
        _length = 0;
        for (int i = 1; i < Route.Length; i++) _length += Vector3.Distance(Route[i - 1], Route[i]);
        return _length;
    }

    /// <summary>The point <paramref name="metres"/> along the route from its start (clamped to its ends).</summary>
    private Vector3 PointAt(float metres)
    {
        if (metres <= 0) return Route[0];
        for (int i = 1; i < Route.Length; i++)
        {
            float step = Vector3.Distance(Route[i - 1], Route[i]);
            if (metres <= step) return Vector3.Lerp(Route[i - 1], Route[i], step > 1e-4f ? metres / step : 1f);
            metres -= step;
        }
        return Route[^1];
    }

    /// <summary>A polyline with its corners rounded off (two passes of corner cutting; the ends stay put).</summary>
    public static Vector3[] Smooth(IReadOnlyList<Vector3> points)
    {
        var line = points.ToList();
        for (int pass = 0; pass < 2 && line.Count > 2; pass++)
        {
            var next = new List<Vector3>(line.Count * 2) { line[0] };
            for (int i = 0; i < line.Count - 1; i++)
            {
                if (i > 0) next.Add(Vector3.Lerp(line[i], line[i + 1], 0.25f));
                if (i < line.Count - 2) next.Add(Vector3.Lerp(line[i], line[i + 1], 0.75f));
            }
            next.Add(line[^1]);
            line = next;
        }
        return [.. line];
    }

    /// <summary>Where the chase camera comes to rest behind the car, and the point it looks at.</summary>
    private static (Vector3 At, Vector3 Look) BehindTheCar(Transform car, ChaseCamera? chase)
    {
        float distance = chase?.Distance ?? 7.5f, height = chase?.Height ?? 2.8f, lookHeight = chase?.LookHeight ?? 1.1f;
        var focus = car.Position + new Vector3(0, lookHeight, 0);
        var fwd = car.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return (focus - fwd * distance + new Vector3(0, height, 0), focus);
    }

    /// <summary>
    /// Adds the intro to a level scene: the sweep over <paramref name="level"/>'s route, flown by
    /// <paramref name="sweepCamera"/> in place of the controller's driving camera.
    /// </summary>
    public static LevelIntro Build(Engine engine, TVL_GameController gc, LevelFile level, SceneObject sweepCamera)
    {
        var route = new List<Vector3> { level.start.Position };
        var hoops = level.checkpoints.Concat(level.checkpointChain)
            .Select(c => (c.Position + new Vector3(0, Building.CheckpointBuilder.HoopHeight, 0), Building.CheckpointBuilder.HoopRadius)).ToArray();
        route.AddRange(level.guide.Select(g => LevelMath.Point(g.at)));
        var caption = IntroCaption.Build(engine, $"LEVEL {level.number}  ·  {level.title.ToUpperInvariant()}", LevelGoal.Line(level));
        var intro = engine.Create("Level Intro").AddComponent<LevelIntro>(i =>
        {
            i.SweepCamera = sweepCamera;
            i.MainCamera = gc.carCamera?.Object;
            i.Route = Smooth(route);
            i.KeepClear = hoops;
            i.Caption = caption;
            i.InstructionPanel = gc.gameplay_UI.instructionPanel;
            i.PausePanel = gc.gameplay_UI.pausePanel;
        });
        caption.Object.SetParent(intro.Object);
        return intro;
    }
}

using System.Numerics;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// The moment a level is won: the camera leaves its place behind the car and swings round it, rising, while a warm
/// burst of light blooms over the car and fades. It runs on real time (the level may be frozen behind its panel)
/// and only once; the chase camera is handed back if the scene goes on.
/// </summary>
public sealed class CompletionMoment : Component
{
    public TVL_GameController? Controller;

    /// <summary>Seconds the swing takes.</summary>
    public float Seconds = 2.6f;

    /// <summary>Degrees the camera travels round the car.</summary>
    public float Sweep = 75f;

    private bool _started, _done;
    private double _start;
    private Camera? _camera;
    private ChaseCamera? _chase;
    private SceneObject? _car;
    private PointLight? _burst;
    private float _startAngle, _startDistance, _startHeight;

    // the way round (+1 / -1) and the rise picked at the start, so the swing ends with the car in sight
    private float _turn = 1f, _rise = Rise;

    /// <summary>Metres the camera rises over the swing, and the higher rise tried when a post or a wall is in the way.</summary>
    private const float Rise = 1.8f, HighRise = 4.2f;

    private static readonly int Obstacles = LayerMask.Of(Layers.Default, Layers.Ground, Layers.Obstacle);

    /// <summary>The way round and the rise the swing took (for the tests).</summary>
    public (float Turn, float Rise) Path => (_turn, _rise);

    public bool IsRunning => _started && !_done;

    protected override void OnLateUpdate()
    {
        if (_done || Controller is not { isLevelcompleted: true } gc) return;
        if (!_started && !Begin(gc)) return;
        float t = (float)Math.Clamp((Clock.RealTime - _start) / Seconds, 0, 1);
        float ease = t * t * (3f - 2f * t);
        var target = Target;
        var cam = _camera!.Transform;
        cam.Position = target + Along(ease, _turn, _rise);
        cam.Rotation = Transform.LookRotation(Vector3.Normalize(target - cam.Position), Vector3.UnitY);
        if (_burst is not null)
        {
            // up fast, then a slow fade
            float glow = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
            _burst.Intensity = 3.2f * MathF.Max(glow, 0f);
            _burst.Transform.Position = target + new Vector3(0, 2.4f, 0);
        }
        if (t >= 1f) Finish();
    }

    private Vector3 Target => _car!.Transform.Position + new Vector3(0, 0.9f, 0);

    /// <summary>The camera's place, from the car's middle, a share <paramref name="ease"/> of the way along a swing.</summary>
    private Vector3 Along(float ease, float turn, float rise)
    {
        float angle = _startAngle + turn * Sweep * MathF.PI / 180f * ease;
        float distance = _startDistance + (MathF.Max(_startDistance, 6.5f) * 1.1f - _startDistance) * ease;
        return new Vector3(MathF.Sin(angle) * distance, _startHeight + rise * ease, MathF.Cos(angle) * distance);
    }

    /// <summary>
    /// Picks the way round and the rise whose swing keeps the car in sight: lamp posts, trees, walls and buildings
    /// between the car and the camera count against a path, most of all where it ends and the camera rests.
    /// </summary>
    private void ChoosePath()
    {
        var body = _car!.GetComponent<RigidBody>();
        float best = float.MaxValue;
        foreach (var (turn, rise) in new[] { (1f, Rise), (-1f, Rise), (1f, HighRise), (-1f, HighRise) })
        {
            float blocked = 0f;
            foreach (var (ease, weight) in new[] { (0.35f, 1f), (0.7f, 1f), (0.9f, 2f), (1f, 4f) })
            {
                var offset = Along(ease, turn, rise);
                if (Engine.Physics.RayCast(Target, offset, out _, offset.Length(), Obstacles, TriggerInteraction.Ignore, body)) blocked += weight;
            }
            // the first, plainest path wins a tie; a higher one must see better to be worth it
            if (rise > Rise) blocked += 0.5f;
            if (blocked < best)
            {
                best = blocked;
                (_turn, _rise) = (turn, rise);
            }
            if (best == 0f) return;
        }
    }

    private bool Begin(TVL_GameController gc)
    {
        _camera = gc.carCamera ?? Engine.Rendering.MainCamera;
        _car = Engine.Vehicles.ActivePlayerVehicle?.Object;
        if (_camera is null || _car is null)
        {
            _done = true;
            return false;
        }
        _started = true;
        _start = Clock.RealTime;
        _chase = _camera.Object.GetComponent<ChaseCamera>();
        if (_chase is not null) _chase.Enabled = false;
        var offset = _camera.Transform.Position - _car.Transform.Position;
        _startAngle = MathF.Atan2(offset.X, offset.Z);
        _startDistance = MathF.Max(new Vector2(offset.X, offset.Z).Length(), 3f);
        _startHeight = offset.Y - 0.9f;
        ChoosePath();
        var light = Engine.Create("Completion Light", Object);
        _burst = light.AddComponent<PointLight>(l =>
        {
            l.Colour = new Rgba(1f, 0.86f, 0.55f);
            l.Range = 16f;
            l.Intensity = 0f;
            l.ShinesByDay = true;
        });
        return true;
    }

    private void Finish()
    {
        _done = true;
        if (_burst is not null) Engine.Destroy(_burst.Object);
        _burst = null;
    }

    protected override void OnDisable()
    {
        if (_chase is { IsDestroyed: false }) _chase.Enabled = true;
    }
}

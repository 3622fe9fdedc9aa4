using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;
using RenderCamera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The driving camera: behind and above the vehicle, catching up smoothly as it moves and turns. A drag (mouse or
/// touch, or <see cref="Drag"/> from an on-screen drag area) orbits it round the vehicle; a while after the drag it
/// swings back behind. It never ends up inside a wall, and widens its view a little with speed.
/// Put it on the object that carries the scene's <see cref="RenderCamera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>What to follow; null follows the active player vehicle.</summary>
    public SceneObject? Target;

    /// <summary>Registers as the active player camera when enabled.</summary>
    public bool IsPlayerCamera = true;

    public float Distance = 7.5f;
    public float Height = 2.8f;

    /// <summary>Height above the vehicle's origin the camera looks at.</summary>
    public float LookHeight = 1.1f;

    /// <summary>How quickly the camera catches up with its place and with the vehicle's heading (per second).</summary>
    public float PositionDamping = 7f;
    public float HeadingDamping = 3.5f;

    /// <summary>Orbit per pixel of drag, in degrees; read the pointer's drags from the input service.</summary>
    public float OrbitDegreesPerPixel = 0.3f;
    public bool OrbitWithPointer = true;

    /// <summary>Seconds after the last drag before the camera swings back, and how fast it does (per second).</summary>
    public float SwingBackDelay = 1.5f;
    public float SwingBackSpeed = 2.5f;

    public float MinDistance = 4f;

    /// <summary>Metres the camera rises when something behind the vehicle pushes it all the way in.</summary>
    public float RiseWhenPushedIn = 3f;
    public float MaxDistance = 25f;

    /// <summary>Field of view at rest and the extra degrees at 100 km/h.</summary>
    public float FieldOfView = 58f;
    public float SpeedFieldOfView = 8f;

    /// <summary>With the vehicle in reverse gear the camera swings round to its front and looks back over it, the way
    /// the vehicle is going.</summary>
    public bool LookBackWhenReversing = true;

    /// <summary>Layers that push the camera in towards the vehicle (camera blockers: awnings and other overhangs).</summary>
    public int ObstacleMask = LayerMask.Of(Layers.Default, Layers.Ground, Layers.Obstacle, Layers.CameraBlocker);

    private float _heading = float.NaN;
    private float _orbitYaw, _orbitPitch;
    private float _sinceDrag = 999f;
    private bool _placed;

    /// <summary>Degrees the view is turned away from behind the vehicle (for tests and the UI).</summary>
    public float OrbitYaw => _orbitYaw * 180f / MathF.PI;

    /// <summary>The object followed now.</summary>
    public SceneObject? CurrentTarget =>
        Target is { IsDestroyed: false } t ? t : Object.Engine?.Vehicles.ActivePlayerVehicle?.Object;

    /// <summary>Turns the view by a drag of <paramref name="pixels"/> (x round the vehicle, y up and down).</summary>
    public void Drag(Vector2 pixels)
    {
        float k = OrbitDegreesPerPixel * MathF.PI / 180f;
        _orbitYaw = MathF.IEEERemainder(_orbitYaw + pixels.X * k, MathF.Tau);
        _orbitPitch = Math.Clamp(_orbitPitch + pixels.Y * k, -0.25f, 1.0f);
        _sinceDrag = 0;
    }

    /// <summary>Jumps to the resting place behind the target (after a teleport or a scene start).</summary>
    public void Snap()
    {
        _placed = false;
        _heading = float.NaN;
    }

    protected internal override void OnEnable()
    {
        if (IsPlayerCamera) Engine.Vehicles.ActivePlayerCamera = this;
        _placed = false;
    }

    protected internal override void OnDisable()
    {
        if (Object.Engine?.Vehicles is { } v && v.ActivePlayerCamera == this) v.ActivePlayerCamera = null;
    }

    protected internal override void OnLateUpdate()
    {
        var target = CurrentTarget;
        if (target is null) return;
        float dt = MathF.Min(Clock.UnscaledDeltaTime, 0.1f);
        ReadPointer(dt);

        var t = target.Transform;
        var fwd = t.Forward;
        float targetHeading = MathF.Atan2(fwd.X, fwd.Z);
        if (LookBackWhenReversing && target.GetComponent<VehicleController>() is { InReverse: true }) targetHeading += MathF.PI;
        if (float.IsNaN(_heading) || !_placed) _heading = targetHeading;
        float follow = 1f - MathF.Exp(-HeadingDamping * dt);
        _heading += MathF.IEEERemainder(targetHeading - _heading, MathF.Tau) * follow;

        if (_sinceDrag > SwingBackDelay)
        {
            float back = 1f - MathF.Exp(-SwingBackSpeed * dt);
            _orbitYaw -= _orbitYaw * back;
            _orbitPitch -= _orbitPitch * back;
        }

        float yaw = _heading + _orbitYaw;
        float reach = MathF.Sqrt(Distance * Distance + Height * Height);
        float elevation = Math.Clamp(MathF.Atan2(Height, Distance) + _orbitPitch, 0.05f, 1.35f);
        var focus = t.Position + new Vector3(0, LookHeight, 0);
        var behind = new Vector3(-MathF.Sin(yaw) * MathF.Cos(elevation), MathF.Sin(elevation), -MathF.Cos(yaw) * MathF.Cos(elevation));
        var wanted = focus + behind * reach;

        // keep a wall or the ground from coming between the camera and the vehicle
        var ignore = target.GetComponent<RigidBody>();
        if (Engine.Physics.RayCast(focus, behind, out var hit, reach, ObstacleMask, TriggerInteraction.Ignore, ignore))
        {
            // pushed in close (a tree or a post right behind the bumper), the camera rises to look down over the roof
            // instead of sitting on it
            float near = MathF.Max(1.2f, hit.Distance - 0.3f);
            float pushed = 1f - near / reach;
            wanted = focus + behind * near + new Vector3(0, pushed * RiseWhenPushedIn, 0);
            // the rise must not lift it into an overhang (a shop's awning over the wall): it stops short under it
            var rise = wanted - focus;
            float length = rise.Length();
            if (Engine.Physics.RayCast(focus, rise / length, out var over, length, ObstacleMask, TriggerInteraction.Ignore, ignore))
                wanted = focus + rise / length * MathF.Max(1.2f, over.Distance - 0.3f);
        }

        if (!_placed)
        {
            Transform.Position = wanted;
            _placed = true;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-PositionDamping * dt));
        }
        Transform.LookAt(focus);

        if (Object.GetComponent<RenderCamera>() is { } cam)
        {
            float kmh = target.GetComponent<VehicleController>()?.SpeedKmh ?? 0f;
            cam.FieldOfView = FieldOfView + SpeedFieldOfView * Math.Clamp(kmh / 100f, 0f, 1.3f);
        }
    }

    private void ReadPointer(float dt)
    {
        _sinceDrag += dt;
        if (Object.Engine?.Services.Find<InputService>() is not { } input) return;
        if (input.WheelDelta != 0)
        {
            float scale = Math.Clamp(1f - input.WheelDelta * 0.1f, 0.5f, 1.5f);
            Distance = Math.Clamp(Distance * scale, MinDistance, MaxDistance);
            Height = Math.Clamp(Height * scale, 1f, MaxDistance);
        }
        if (!OrbitWithPointer || input.PointerOverUi) return;
        // the press frame's delta jumps from wherever the pointer was last seen
        if ((input.PointerHeld || input.SecondaryHeld) && !input.PointerPressed)
        {
            var d = input.PointerDelta;
            if (d != Vector2.Zero) Drag(d);
        }
    }
}

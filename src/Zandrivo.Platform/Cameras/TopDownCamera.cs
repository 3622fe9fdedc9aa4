using System.Numerics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;
using RenderCamera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// Looks straight down on the level: the overhead map and the mini map. With <see cref="Follow"/> it keeps above the
/// target (the active player vehicle by default) at its own height; north (+Z) is up unless it turns with the target.
/// </summary>
public sealed class TopDownCamera : Component
{
    public SceneObject? Target;
    public bool Follow = true;
    public bool TurnWithTarget;

    /// <summary>Height above the ground when following; 0 keeps the camera's own height.</summary>
    public float Height = 70f;

    /// <summary>Catch-up speed per second; 0 sticks to the target.</summary>
    public float Damping = 0f;

    /// <summary>Flat (orthographic) view of this many metres top to bottom; 0 leaves the camera's projection alone.</summary>
    public float ViewSize = 60f;

    public SceneObject? CurrentTarget =>
        Target is { IsDestroyed: false } t ? t : Object.Engine?.Vehicles.ActivePlayerVehicle?.Object;

    protected internal override void OnStart()
    {
        if (ViewSize > 0 && Object.GetComponent<RenderCamera>() is { } cam)
        {
            cam.Orthographic = true;
            cam.OrthographicSize = ViewSize;
            cam.Far = MathF.Max(cam.Far, Height + 50f);
        }
        Place(snap: true);
    }

    protected internal override void OnLateUpdate() => Place(snap: false);

    /// <summary>Moves over <paramref name="point"/> at once, keeping the height.</summary>
    public void CentreOn(Vector3 point)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(point.X, p.Y, point.Z);
        Aim(null);
    }

    private void Place(bool snap)
    {
        var target = CurrentTarget;
        if (Follow && target is not null)
        {
            var tp = target.Transform.Position;
            float y = Height > 0 ? tp.Y + Height : Transform.Position.Y;
            var wanted = new Vector3(tp.X, y, tp.Z);
            float dt = MathF.Min(Clock.UnscaledDeltaTime, 0.1f);
            Transform.Position = snap || Damping <= 0 ? wanted : Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-Damping * dt));
        }
        Aim(target);
    }

    private void Aim(SceneObject? target)
    {
        var up = Vector3.UnitZ;
        if (TurnWithTarget && target is not null)
        {
            var f = target.Transform.Forward;
            f.Y = 0;
            if (f.LengthSquared() > 1e-4f) up = Vector3.Normalize(f);
        }
        Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, up);
    }
}

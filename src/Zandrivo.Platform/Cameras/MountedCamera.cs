using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;
using RenderCamera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// A camera fixed to the vehicle, looking ahead over the bonnet from just above the windscreen's foot: the driver's
/// view. Put it on the object that carries the scene's <see cref="RenderCamera"/>.
/// </summary>
public sealed class MountedCamera : Component
{
    /// <summary>What to ride on; null rides on the active player vehicle.</summary>
    public SceneObject? Target;

    /// <summary>Place on the vehicle, in its space; zero puts it on the centre line near the body's top, ahead of the windscreen.</summary>
    public Vector3 Offset;

    /// <summary>Degrees the view looks down from level, so the bonnet's edge shows at the bottom.</summary>
    public float PitchDownDegrees = 6f;

    public float FieldOfView = 68f;

    public SceneObject? CurrentTarget =>
        Target is { IsDestroyed: false } t ? t : Object.Engine?.Vehicles.ActivePlayerVehicle?.Object;

    /// <summary>Where the camera sits on <paramref name="vehicle"/>, in its space.</summary>
    public Vector3 PlaceOn(SceneObject vehicle)
    {
        if (Offset != Vector3.Zero) return Offset;
        if (vehicle.GetComponent<BoxCollider>() is not { } body) return new Vector3(0, 1.35f, 0.4f);
        return new Vector3(0, body.Center.Y + body.Size.Y * 0.42f, body.Center.Z + body.Size.Z * 0.26f);
    }

    protected internal override void OnLateUpdate()
    {
        var target = CurrentTarget;
        if (target is null) return;
        var t = target.Transform;
        Transform.Position = t.TransformPoint(PlaceOn(target));
        Transform.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDownDegrees * MathF.PI / 180f);
        if (Object.GetComponent<RenderCamera>() is { } cam) cam.FieldOfView = FieldOfView;
    }
}

using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;
using RenderCamera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// A camera riding at a fixed place on a vehicle, turned with it, tipped down a few degrees. The kinds say where
/// on the body it sits by default and which way it looks; put it on the object that carries a <see cref="RenderCamera"/>.
/// </summary>
public abstract class VehicleMountedCamera : Component
{
    /// <summary>What to ride on; null rides on the active player vehicle.</summary>
    public SceneObject? Target;

    /// <summary>Place on the vehicle, in its space; zero lets the kind choose from the vehicle's body.</summary>
    public Vector3 Offset;

    /// <summary>Degrees the view looks down from level.</summary>
    public float PitchDownDegrees;

    public float FieldOfView;

    public SceneObject? CurrentTarget =>
        Target is { IsDestroyed: false } t ? t : Object.Engine?.Vehicles.ActivePlayerVehicle?.Object;

    /// <summary>Where the camera sits on <paramref name="vehicle"/>, in its space.</summary>
    public Vector3 PlaceOn(SceneObject vehicle) =>
        Offset != Vector3.Zero ? Offset
        : vehicle.GetComponent<BoxCollider>() is { } body ? PlaceOnBody(body)
        : PlaceWithoutBody;

    /// <summary>The default place for a vehicle whose body box is <paramref name="body"/>.</summary>
    protected abstract Vector3 PlaceOnBody(BoxCollider body);

    /// <summary>The default place on a vehicle without a body box.</summary>
    protected abstract Vector3 PlaceWithoutBody { get; }

    /// <summary>True looks out over the tail instead of the nose.</summary>
    protected abstract bool LooksBack { get; }

    protected internal override void OnLateUpdate()
    {
        var target = CurrentTarget;
        if (target is null) return;
        var t = target.Transform;
        Transform.Position = t.TransformPoint(PlaceOn(target));
        var facing = LooksBack ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        Transform.Rotation = t.Rotation * facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDownDegrees * MathF.PI / 180f);
        if (Object.GetComponent<RenderCamera>() is { } cam) cam.FieldOfView = FieldOfView;
    }
}

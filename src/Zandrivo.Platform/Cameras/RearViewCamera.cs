using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;
using RenderCamera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The mirror: sits at the top of the vehicle's windscreen looking backwards, slightly down. Give its object a
/// <see cref="RenderCamera"/> that draws into a texture for the mirror image.
/// </summary>
public sealed class RearViewCamera : Component
{
    public SceneObject? Target;

    /// <summary>Place on the vehicle, in its space; zero puts it just behind the tail, at the height of the rear window,
    /// so the image is the road behind and not the vehicle's own roof.</summary>
    public Vector3 Offset;

    public float PitchDownDegrees = 7f;
    public float FieldOfView = 62f;

    public SceneObject? CurrentTarget =>
        Target is { IsDestroyed: false } t ? t : Object.Engine?.Vehicles.ActivePlayerVehicle?.Object;

    protected internal override void OnLateUpdate()
    {
        var target = CurrentTarget;
        if (target is null) return;
        var offset = Offset;
        if (offset == Vector3.Zero)
        {
            offset = new Vector3(0, 1.2f, -2.4f);
            if (target.GetComponent<BoxCollider>() is { } body)
                offset = new Vector3(0, body.Center.Y + body.Size.Y * 0.3f, body.Center.Z - body.Size.Z * 0.5f - 0.12f);
        }
        var t = target.Transform;
        Transform.Position = t.TransformPoint(offset);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDownDegrees * MathF.PI / 180f);
        Transform.Rotation = t.Rotation * back * down;
        if (Object.GetComponent<RenderCamera>() is { } cam) cam.FieldOfView = FieldOfView;
    }
}

using System.Numerics;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The mirror: looks backwards, slightly down. By default it sits just behind the tail at the height of the rear
/// window, so the image is the road behind and not the vehicle's own roof. Give its object a camera that draws into
/// a texture for the mirror image.
/// </summary>
public sealed class RearViewCamera : VehicleMountedCamera
{
    public RearViewCamera()
    {
        PitchDownDegrees = 7f;
        FieldOfView = 62f;
    }

    protected override Vector3 PlaceOnBody(BoxCollider body) =>
        new(0, body.Center.Y + body.Size.Y * 0.3f, body.Center.Z - body.Size.Z * 0.5f - 0.12f);

    protected override Vector3 PlaceWithoutBody => new(0, 1.2f, -2.4f);

    protected override bool LooksBack => true;
}

using System.Numerics;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The mirror: looks backwards and down. By default it sits at the top of the tail, just behind it, tipped down
/// far enough that the ground from under a metre behind the bumper to the horizon fills the image: backing up to a
/// wall or a bay line, the last metre stays in view instead of sinking below the picture. Give its object a camera
/// that draws into a texture for the mirror image.
/// </summary>
public sealed class RearViewCamera : VehicleMountedCamera
{
    public RearViewCamera()
    {
        PitchDownDegrees = 24f;
        FieldOfView = 64f;
    }

    protected override Vector3 PlaceOnBody(BoxCollider body) =>
        new(0, body.Center.Y + body.Size.Y * 0.5f - 0.05f, body.Center.Z - body.Size.Z * 0.5f - 0.06f);

    protected override Vector3 PlaceWithoutBody => new(0, 1.4f, -2.3f);

    protected override bool LooksBack => true;
}
